#!/usr/bin/env python3
"""Writes scenes/cityMode.scene.json and the level prefabs from the city map and the level table."""
import json, math, sys, os
# Usage: python3 tools/citygen/city.py && python3 tools/citygen/scene.py
sys.path.insert(0, os.path.dirname(__file__))
import traffic
from levels import LEVELS, MARKERS, DIRS, check
from quays import dressing
BARE = '--bare' in sys.argv  # leave out models and the map (logic-only scene)
NO_FOLLOW = '--no-follow' in sys.argv  # leave out the follow cameras
OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), '..', '..', 'src', 'HarborFerry')
CELL = 8.0

def r(v, n=2): return round(v, n)
def vec(*a): return [r(x) for x in a]
def yaw_for_quay(q):
    qx, qz = DIRS[q]
    return math.degrees(math.atan2(qz, -qx))
def rot(yaw, local):
    t = math.radians(yaw); x, y, z = local
    return (x * math.cos(t) + z * math.sin(t), y, -x * math.sin(t) + z * math.cos(t))
def world(pose, local):
    (px, py, pz), yaw = pose
    lx, ly, lz = rot(yaw, local)
    return (px + lx, py + ly, pz + lz)
def spot_pose(x, z, q, heading=None):
    """Parking pose by a quay, and the side of the boat the quay is on: -1 starboard (local -X), +1 port."""
    dx, dz = DIRS[q]
    side, yaw = -1, yaw_for_quay(q)
    if heading is not None and DIRS[heading] != (dz, -dx):
        assert DIRS[heading] == (-dz, dx), f'heading {heading} does not run along the quay {q}'
        side, yaw = 1, yaw + 180
    return ((x * CELL + dx * 1.0, 0.0, z * CELL + dz * 1.0), yaw), side
def mirror(p, side): return p if side < 0 else (-p[0], p[1], p[2])

def model(shape, color, size=None, shadow=True):
    if BARE: return []
    c = {"type": "ModelRenderer", "Shape": shape, "Color": color}
    if size: c["Size"] = size
    if not shadow: c["CastShadow"] = False
    return [c]
def obj(name, pos=None, rotation=None, components=None, children=None, active=None, tag=None, **extra):
    o = {"name": name}
    if tag: o["tag"] = tag
    if active is not None: o["active"] = active
    if pos is not None: o["position"] = vec(*pos)
    if rotation is not None: o["rotation"] = vec(*rotation)
    if components: o["components"] = components
    if children: o["children"] = children
    o.update(extra)
    return o

# ---- boat geometry (boat frame: +Z forward, local -X is the starboard side facing the quay when parked) ----
SEAT_F = (-0.95, 0.85, -1.2)  # the boat's front benches, facing forward
SEAT_M = (0.95, 0.85, -1.2)
HELM = (0, 0.85, 1.4)
GANGWAY_Z = -2.3  # between the bench rows
BOARD = {  # volume/drop frame: over the gangway onto the deck
    'F': [(-4.0, 1.2, GANGWAY_Z + 0.3), (-1.5, 0.9, GANGWAY_Z + 0.2)],
    'M': [(-4.0, 1.2, GANGWAY_Z - 0.3), (-1.5, 0.9, GANGWAY_Z - 0.2)],
}
WAIT = {'F': (-6.5, 1.2, GANGWAY_Z + 1.4), 'M': (-6.5, 1.2, GANGWAY_Z - 1.4)}
OFF = {
    'F': [(-1.5, 0.9, GANGWAY_Z + 0.2), (-4.0, 1.2, GANGWAY_Z + 0.3), (-7.0, 1.2, GANGWAY_Z + 3.0)],
    'M': [(-1.5, 0.9, GANGWAY_Z - 0.2), (-4.0, 1.2, GANGWAY_Z - 0.3), (-7.0, 1.2, GANGWAY_Z - 3.0)],
}
VOLUME_SIZE = [7, 6, 16]  # the parking zone; its berth outline is drawn exactly on the footprint
def berth(name, color):
    return obj(name, pos=(0, 0.1, 0), components=model("berth", color, [VOLUME_SIZE[0], 0.25, VOLUME_SIZE[2]], shadow=False))
def beacon(name, color):
    # a see-through column over the zone, to be made out from across the harbour; it goes with the zone
    return obj(name, pos=(0, 18, 0), components=model("cylinder", color, [1.8, 36, 1.8], shadow=False))

def quay_props(prefix, pose_local_fn, bollards="#30343a"):
    return [
        obj(prefix + "gangway", pos=pose_local_fn((-2.8, 1.05, GANGWAY_Z)), components=model("gangway", "#9c7a52")),
        obj(prefix + "bollardA", pos=pose_local_fn((-4.4, 1.2, 4.5)), components=model("bollard", bollards)),
        obj(prefix + "bollardB", pos=pose_local_fn((-4.4, 1.2, -4.5)), components=model("bollard", bollards)),
        obj(prefix + "lamp", pos=pose_local_fn((-6.0, 1.2, 5.5)), components=model("lamp", "#f4e7b0")),
    ]

def level(row):
    """One row of the level table: its start, its pick-up quay and the drop-off quay of its marker."""
    start, pick = row["start"], row["pickUp"]
    sp = ((start["cell"][0] * CELL, 0.0, start["cell"][1] * CELL), float(start["yaw"]))
    pp, side = spot_pose(*pick["cell"], pick["quay"], pick["heading"])
    dp, _ = spot_pose(*MARKERS[row["marker"]])
    lvl = row["root"]
    dname = row["dropPoint"]
    board_wps = {}
    children = [obj("position", pos=sp[0], rotation=(0, sp[1], 0))]
    for who in 'FM':
        for k, p in enumerate(BOARD[who], 1):
            name = f"board{who}{k}"
            board_wps.setdefault(who, []).append(f"@../../{name}")
            children.append(obj(name, pos=world(pp, mirror(p, side))))
    # quay furniture at the pick-up, with the level root's frame = world
    parts, bollards = dressing(pick["landmark"])
    if not BARE:
        kids = []
        for k, (shape, color, (u, y, v), size, (rx, ry, rz)) in enumerate(parts):
            r = (rx, ry, rz) if side < 0 else (rx, -ry, -rz)
            kids.append(obj(f"part{k}", pos=mirror((-u, y, v), side), rotation=r if any(r) else None,
                            components=model(shape, color, size)))
        children.append(obj("landmark_" + pick["landmark"].replace(" ", "_"), pos=pp[0], rotation=(0, pp[1], 0), children=kids))
    for c in quay_props("pick_", lambda l: world(pp, mirror(l, side)), bollards):
        c["rotation"] = vec(0, pp[1] + (90 if c["name"].endswith("gangway") else 0), 0)
        children.append(c)
    seat = {'F': "@/Ship/SeatF", 'M': "@/Ship/SeatM"}
    off_refs = {w: [f"@../../{dname}/off{w}{k}" for k in range(1, 4)] for w in 'FM'}
    def passenger(who):
        name = "FemalePassenger" if who == 'F' else "MalePassenger"
        return {"prefab": "passenger", "name": name, "position": vec(*mirror(WAIT[who], side)), "rotation": [0, -90 * side, 0],
                "components": [
                    {"type": "passengerMoveAndSite", "WayPoints": board_wps[who] + [seat[who]]},
                    {"type": "passengerDrop", "WayPoints": off_refs[who]},
                ] + ([] if BARE else [{"type": "ModelRenderer", "Shape": "woman" if who == 'F' else "man",
                                      "Color": "#c8485a" if who == 'F' else "#3f6fb5"}])}
    children.append(obj("pickUp", tag="passangerPick", pos=pp[0], rotation=(0, pp[1], 0),
                        components=[{"type": "BoxCollider", "IsTrigger": True, "Size": VOLUME_SIZE, "Center": [0, 1, 0]}],
                        children=[passenger('F'), passenger('M'),
                                  berth("pickRing", "#ffd23c"), beacon("pickBeacon", "#ffd23c78")]))
    dchildren = [obj("dropVolume", tag="passengerDrop",
                     components=[{"type": "BoxCollider", "IsTrigger": True, "Size": VOLUME_SIZE, "Center": [0, 1, 0]}],
                     children=[beacon("dropBeacon", "#4cd37a78")]),
                 berth("dropRing", "#4cd37a")]
    for who in 'FM':
        for k, p in enumerate(OFF[who], 1):
            dchildren.append(obj(f"off{who}{k}", pos=p))
    for c in quay_props("drop_", lambda l: l):
        if c["name"].endswith("gangway"): c["rotation"] = [0, 90, 0]
        dchildren.append(c)
    children.append(obj(dname, active=False, pos=dp[0], rotation=(0, dp[1], 0), children=dchildren))
    return {"prefab": "level", "name": lvl, "components": [{"type": "LevelLighting", "preset": row["lighting"]}],
            "children": children}

def rect(amin, amax, pos, size, pivot=(0.5, 0.5)):
    return {"type": "RectTransform", "AnchorMin": list(amin), "AnchorMax": list(amax), "Pivot": list(pivot),
            "AnchoredPosition": list(pos), "SizeDelta": list(size)}
def anchored(anchor, pos, size, pivot=None):
    return rect(anchor, anchor, pos, size, pivot or anchor)
def full(fill=False):
    r = rect((0, 0), (1, 1), (0, 0), (0, 0))
    # fill: covers the whole window, banner strip included; children keep to the safe part
    if fill: r["FillsWindow"] = True
    return r
def image(color, sprite=None):
    c = {"type": "Image", "Color": color}
    if sprite: c["Sprite"] = sprite
    return c
RIM = "#0b1620"
def text(value, size, color="#ffffff", align=None, rim=False):
    c = {"type": "Text", "Value": value, "FontSize": size, "Color": color}
    if align: c["Alignment"] = align
    # a dark rim keeps HUD text readable over the brightest and the darkest parts of the city
    if rim: c["Outline"] = RIM
    return c
def button(name, label, rt, onclick, color="#2f8fd8", size=30, back=False, extra=None):
    b = {"type": "Button", "OnClick": onclick, "NormalColor": "#ffffff", "HoverColor": "#dfefff", "PressedColor": "#a8c8e8"}
    if back: b["IsBackButton"] = True
    comps = [rt, image(color), b] + (extra or [])
    kids = [obj("label", components=[full(), text(label, size, rim=True)])] if label else []
    return obj(name, components=comps, children=kids)
UI = "@/HUD#playUI"
# How to play; "{Action}" names the key bound to that action.
HELP = ("Drive the ferry into the yellow berth at the quay and stop inside it. Your two passengers walk aboard.\n\n"
        "Then follow the arrow and the map to the green berth and stop there to let them off.\n\n"
        "Throttle and brake: {Throttle} and {Brake}, or GO and BRAKE. Steer: {SteerLeft} and {SteerRight}, or the arrow buttons. "
        "{CameraView} changes the view. Settings > Controls changes the keys.\n\n"
        "The switch at the top left shows how you steer (tilt, buttons or wheel); press it to change. "
        "Beat the clock! {Pause} pauses.")
def call(method, target=UI): return [{"target": target, "method": method}]

# below the speed plate (its bottom edge 156 px from the top)
PANEL_TOP = 172
def panel(name, title, subtitle, buttons, accent, lines=(), width=560):
    """A centred box: accent band, title, subtitle, any extra text lines (name, size, colour), then the buttons."""
    extra = [obj(ln, components=[anchored((0.5, 1), (0, -150 - 44 * k), (width - 40, 40), (0.5, 1)), text("", size, color)])
             for k, (ln, size, color) in enumerate(lines)]
    # The box hangs below the HUD's time and speed plates and is opaque, so none of the HUD reads through it.
    height = 190 + 44 * len(lines) + 72 * len(buttons)
    kids = [obj("box", components=[anchored((0.5, 1), (0, -PANEL_TOP), (width, height), (0.5, 1)), image("#14202e")], children=[
        obj("band", components=[anchored((0.5, 1), (0, 0), (width, 12), (0.5, 1)), image(accent)]),
        obj("title", components=[anchored((0.5, 1), (0, -40), (width - 40, 70), (0.5, 1)), text(title, 48)]),
        obj("subtitle", components=[anchored((0.5, 1), (0, -104), (width - 40, 36), (0.5, 1)), text(subtitle, 24, "#c9d6e3")]),
    ] + [button(bn, bl, anchored((0.5, 0), (0, 32 + 72 * (len(buttons) - 1 - i)), (360, 60), (0.5, 0)), oc, col)
         for i, (bn, bl, oc, col) in enumerate(buttons)] + extra)]
    comps = [full(True), image("#000000e6")]
    comps.append({"type": "FailAds"})
    return obj(name, active=False, components=comps, children=kids)

def hud():
    green, blue, grey, red = "#1f7a43", "#1f6fae", "#4a5866", "#b23a30"
    pad = {"type": "BoatPad", "boat": "@/Ship#BoatController", "throttle": "@./throttle#Button", "brake": "@./brake#Button",
           "left": "@./left#Button", "right": "@./right#Button", "wheel": "@./wheel#SteeringWheel", "tiltGauge": "@./tiltIndicator",
           "tiltNeedle": "@./tiltIndicator/needle#RectTransform"}
    helm_dash = [] if BARE or NO_FOLLOW else [{"type": "ShowInView", "camera": "@/MainCamera#FollowCamera", "target": "@./dashboard"}]
    controls = obj("hudCanvas", components=[full(), pad] + helm_dash, children=[
        # The switch shows the method in force, icon and name, on its own plate.
        obj("steerSwitch", components=[anchored((0, 1), (24, -24), (96, 110)), image("#14202ee0"),
                                       {"type": "Button", "OnClick": call("ControlType"), "NormalColor": "#ffffff", "HoverColor": "#dfefff", "PressedColor": "#a8c8e8"}],
            children=[obj("icon", components=[anchored((0.5, 1), (0, -10), (60, 60), (0.5, 1)), dict(image("#ffffff", "steer_tilt"), RaycastTarget=False)]),
                      obj("caption", components=[anchored((0.5, 0), (0, 8), (92, 28), (0.5, 0)), text("Tilt", 20, "#ffffff", rim=True)])]),
        button("pauseButton", "II", anchored((0, 1), (132, -24), (96, 96)), call("onPauseClick"), "#14202ee0", 40, back=True),
        button("left", "<", anchored((0, 0), (40, 40), (120, 120)), [], "#14202ecc", 56),
        button("right", ">", anchored((0, 0), (180, 40), (120, 120)), [], "#14202ecc", 56),
        button("brake", "BRAKE", anchored((1, 0), (-180, 40), (130, 100)), [], "#7a2420e6", 26),
        button("throttle", "GO", anchored((1, 0), (-40, 40), (120, 160)), [], "#1b6b3ae6", 32),
        # Turned like a wheel: drag round its centre to steer, it springs back when let go.
        obj("wheel", components=[anchored((0, 0), (40, 40), (220, 220)), {"type": "SteeringWheel", "Value": 0,
                                  "RimColor": "#ffd23c", "PlateColor": "#14202ecc"}],
            children=[obj("label", components=[anchored((0.5, 1), (0, 30), (300, 28), (0.5, 0)), text("Drag to steer", 20, "#ffffff", rim=True)])]),
        # the helm's dashboard, shown in the helm view: speed as a number and a needle on a 0-25 kn gauge
        obj("dashboard", active=False, components=[anchored((0.5, 0), (0, 70), (440, 112), (0.5, 0)), image("#14202ee0"),
                                                   {"type": "SpeedReadout", "boat": "@/Ship#BoatController", "value": "@./speed#Text",
                                                    "needle": "@./gauge/needle#RectTransform", "FullScale": 25, "Travel": 300}], children=[
            obj("speed", components=[anchored((0.5, 1), (0, -6), (240, 52), (0.5, 1)), text("0 kn", 44, "#ffd23c", rim=True)]),
            obj("gauge", components=[anchored((0.5, 0), (0, 16), (300, 14), (0.5, 0)), image("#2c3a48")], children=[
                obj("needle", components=[anchored((0.5, 0.5), (-150, 0), (8, 30)), image("#ffd23c")])]),
            obj("zero", components=[anchored((0.5, 0), (-150, 32), (40, 20), (0.5, 0)), text("0", 16, "#c9d6e3", rim=True)]),
            obj("full", components=[anchored((0.5, 0), (150, 32), (40, 20), (0.5, 0)), text("25", 16, "#c9d6e3", rim=True)]),
        ]),
        obj("tiltIndicator", components=[anchored((0.5, 0), (0, 30), (260, 24), (0.5, 0)), image("#14202ecc")],
            children=[obj("needle", components=[anchored((0.5, 0.5), (0, 0), (10, 34)), image("#ffd23c")])]),
    ])
    timer = obj("timerPannel", components=[anchored((0.5, 1), (0, -16), (220, 84), (0.5, 1)), text("--", 64, rim=True),
                                           {"type": "TimerStyle", "source": UI}],
                children=[])
    timer_bg = obj("timerBack", components=[anchored((0.5, 1), (0, -12), (420, 92), (0.5, 1)), image("#14202ee0")],
                   children=[obj("clockLabel", components=[anchored((0, 0.5), (18, 0), (80, 40), (0, 0.5)), text("TIME", 20, "#c9d6e3", rim=True)]),
                             obj("goalDistance", components=[anchored((1, 0.5), (-14, 0), (110, 40), (1, 0.5)), text("", 24, "#ffd23c", rim=True), {"type": "GoalDistance"}])])
    speed = obj("speedBack", components=[anchored((0.5, 1), (0, -110), (200, 46), (0.5, 1)), image("#14202ee0"),
                                         {"type": "SpeedReadout", "boat": "@/Ship#BoatController", "value": "@./speed#Text"}], children=[
        obj("speedLabel", components=[anchored((0, 0.5), (14, 0), (80, 30), (0, 0.5)), text("SPEED", 18, "#c9d6e3", rim=True)]),
        obj("speed", components=[anchored((1, 0.5), (-14, 0), (110, 40), (1, 0.5)), text("0 kn", 28, "#ffffff", rim=True)]),
    ])
    # The map's name sits on the frame's own plate, under the map.
    minimap = obj("minimapFrame", components=[anchored((1, 1), (-20, -20), (252, 282), (1, 1)), image("#14202ee0")], children=[
        obj("minimap", components=[anchored((0.5, 1), (0, -6), (240, 240), (0.5, 1)), image("#ffffff", "rt:minimap")]),
        obj("mapLabel", components=[anchored((0.5, 0), (0, 4), (240, 28), (0.5, 0)), text("Map", 20, "#c9d6e3", rim=True)]),
    ])
    info = obj("infoPanel", active=False, components=[full(True), dict(image("#00000088"), BlocksInput=True), {"type": "PanelCloser"}], children=[
        obj("box", components=[anchored((0.5, 0.5), (0, 0), (820, 560)), image("#14202ef0")], children=[
            obj("band", components=[anchored((0.5, 1), (0, 0), (820, 12), (0.5, 1)), image("#ffd23c")]),
            obj("title", components=[anchored((0.5, 1), (0, -30), (740, 60), (0.5, 1)), text("How to play", 44)]),
            # One idea a paragraph, a blank line between them.
            # The keys in the help are the player's own: KeyHints fills them in from the bindings when it opens.
            obj("body", components=[anchored((0.5, 1), (0, -104), (740, 330), (0.5, 1)),
                                    dict(text(HELP.format(Throttle="W", Brake="S", SteerLeft="A", SteerRight="D", CameraView="C", Pause="Esc"),
                                              24, "#dbe6f0", "Left"), Wrap=True, VerticalAlignment="Top"),
                                    {"type": "KeyHints", "template": HELP}]),
            button("close", "Got it", anchored((0.5, 0), (0, 30), (300, 62), (0.5, 0)), call("Close", "@/HUD/infoPanel#PanelCloser"), green, back=True),
        ])])
    panels = [
        panel("PausePanel", "Paused", "Take a breath, captain.", [
            ("resume", "Resume", call("onResumeClick"), green), ("restart", "Restart", call("onRestartClick"), blue),
            ("home", "Home", call("onHomeClick"), grey)], blue),
        panel("FailPanel", "Time's up!", "The passengers missed their ferry.", [
            ("restart", "Try again", call("onRestartClick"), green), ("home", "Home", call("onHomeClick"), grey)], red),
        panel("CompletePanel", "Level complete!", "Every passenger delivered on time.", [
            ("next", "Next level", call("onNextLevel"), green), ("restart", "Play again", call("onRestartClick"), blue),
            ("home", "Home", call("onHomeClick"), grey)], green, lines=[("result", 34, "#ffd23c"), ("record", 24, "#9fe3b4")]),
    ]
    # After the last level the completion panel shows the closing screen in place of its box.
    done = panel("finalPanel", "Harbour master!", "All twenty levels done: every passenger home.", [
        ("levels", "Level choice", call("onNextLevel"), green), ("restart", "Play again", call("onRestartClick"), blue),
        ("home", "Home", call("onHomeClick"), grey)], "#ffd23c", lines=[("result", 24, "#ffd23c"), ("totals", 26, "#ffffff")], width=760)
    done["components"] = [full()]
    complete = panels[2]
    complete["children"].append(done)
    complete["components"].append({"type": "CompletionRecord", "source": UI, "result": "@./box/result#Text", "record": "@./box/record#Text",
                                   "box": "@./box", "finalPanel": "@./finalPanel", "finalResult": "@./finalPanel/box/result#Text",
                                   "finalTotals": "@./finalPanel/box/totals#Text", "ghost": "@/Ship#GhostRecorder"})
    for p in panels:
        box = p["children"][0]["children"]
        if p["name"] == "PausePanel":
            # Esc on the pause panel resumes.
            box[3]["components"][2]["IsBackButton"] = True
        else:
            # On a result panel Esc goes home.
            for b in [box] + ([p["children"][1]["children"][0]["children"]] if len(p["children"]) > 1 else []):
                home = next(c for c in b if c["name"] == "home")
                next(c for c in home["components"] if c["type"] == "Button")["IsBackButton"] = True
    # The driving controls are for the pointer: keys and the pad have their own bindings for them.
    for c in controls["children"]:
        for comp in c["components"]:
            if comp["type"] in ("Button", "Slider"): comp["Navigable"] = False
    ui = {"type": "playUI", "levels": [f"@/{row['root']}" for row in LEVELS], "ship": "@/Ship",
          "infoPanel": "@/HUD/infoPanel", "levelPausePennal": "@/HUD/PausePanel", "levelFailPannel": "@/HUD/FailPanel",
          "hudCanvasPannel": "@/HUD/controll/hudCanvas", "timerPannel": "@/HUD/controll/timerBack/timerPannel#Text",
          "TiltArrowSteer": "@/HUD/controll/hudCanvas/steerSwitch/icon#Image",
          "steerName": "@/HUD/controll/hudCanvas/steerSwitch/caption#Text",
          "tilt": "steer_tilt", "button": "steer_buttons", "steering": "steer_wheel"}
    timer_bg["children"].insert(0, timer)
    # The map shows from the start (the pick-up's berth is on it) while the controls do.
    controll = obj("controll", components=[full(), {"type": "ShowWhileOn", "source": "@/HUD/controll/hudCanvas", "target": "@./minimapFrame"}],
                   children=[timer_bg, speed, minimap, controls])
    return obj("HUD", components=[{"type": "Canvas", "SortOrder": 0}, full(), ui, {"type": "PauseKeys", "pause": "@/HUD/controll/hudCanvas/pauseButton#Button", "resume": "@/HUD/PausePanel/box/resume#Button"},
                                  {"type": "LevelSounds", "hud": "@/HUD#playUI", "ship": "@/Ship#gamePlay"}],
               children=[controll, info] + panels)

def ship():
    seats = [obj("SeatF", pos=SEAT_F), obj("SeatM", pos=SEAT_M)]
    first = LEVELS[0]["start"]["cell"]
    return obj("Ship", pos=(first[0] * CELL, 0, first[1] * CELL), components=[
        {"type": "gamePlay", "levelCompletePannel": "@/HUD/CompletePanel", "hudCanvas": "@/HUD/controll/hudCanvas"},
        {"type": "Rigidbody", "Mass": 12000, "Layer": "Boat"},
        {"type": "BoxCollider", "Size": [4, 1.6, 12], "Center": [0, 0.2, 0]},
        {"type": "BoatController"},
        {"type": "RouteTracker"},
        {"type": "GhostRecorder", "source": UI},
        # the intro sweep yields to the player: over within this long of the first throttle
        {"type": "IntroSweep", "camera": "@/introCamera#CameraPathInterpolator", "boat": "@/Ship#BoatController", "HandBack": 1.5},
        {"type": "EngineSound"},
        {"type": "BoatSounds"},
    ] + model("boat", "#f2f2ee"), children=[
        obj("Arrow", pos=(0, 3.4, 1.7), components=[{"type": "arrow"}] + model("arrow", "#ffd23c", shadow=False)),
        obj("WaterSpray", pos=(1.6, 0.2, 5.2), components=[{"type": "ParticleEffect", "Preset": "spray"}]),
        obj("WaterSpray2", pos=(-1.6, 0.2, 5.2), components=[{"type": "ParticleEffect", "Preset": "spray"}]),
        obj("SurfaceSplash", pos=(0, 0.1, -6), components=[{"type": "ParticleEffect", "Preset": "splash"}]),
        # The map view runs from the level's start; the drop-off guide is on from boarding to completion.
        obj("mapView", pos=(0, 150, 0), rotation=(90, 0, 0), components=[
            {"type": "Camera", "Projection": "Orthographic", "OrthographicSize": 240, "RenderTarget": "minimap", "Far": 1000}]
            + ([] if BARE or NO_FOLLOW else [{"type": "MapCameraFollow", "Target": "@/Ship", "Height": 150}])),
        obj("Camera", active=False, children=[
            obj("DropArrow", pos=(0, 3.4, 1.7), components=[{"type": "arrow"}] + model("arrow", "#4cd37a", shadow=False)),
        ]),
        obj("Driver", pos=HELM, components=[{"type": "AnimationController", "DefaultPose": "Steer"}] + model("driver", "#2d3b4f")),
        *seats,
        obj("helmPath", pos=(0, 0.85, -0.2)),
        obj("helm", pos=HELM),
        obj("driver", pos=(0, 0.85, -5.0), components=[
            {"type": "driverMove_site", "camera": "@/introCamera", "Speed": 1.8, "WayPoints": ["@../helmPath", "@../helm"]},
            {"type": "AnimationController"}, {"type": "Footsteps", "Volume": 0.3}] + model("driver", "#2d3b4f")),
        obj("introHigh", pos=(30, 45, 60)),
        obj("introMid", pos=(-25, 18, 20)),
        obj("introLow", pos=(0, 6, -16)),
    ])

# The chase views keep out of the boat; the helm view is the driver's eye behind the wheel.
FOLLOW = {"HelmOffset": [0, 2.45, 1.1], "HelmPitch": 11, "KeepOutMin": [-2.1, -0.8, -6.2], "KeepOutMax": [2.1, 3.1, 6.3]}

def cameras():
    main = obj("MainCamera", pos=(0, 8, -18), components=[{"type": "Camera", "FieldOfView": 60, "Priority": 0}]
               + ([] if BARE or NO_FOLLOW else [{"type": "FollowCamera", "Target": "@/Ship", **FOLLOW},
                                          {"type": "CameraViews", "cameras": ["@/MainCamera#FollowCamera", "@/introCamera#FollowCamera"], "driver": "@/Ship/Driver#ModelRenderer"}]))
    intro = obj("introCamera", components=[
        {"type": "Camera", "FieldOfView": 55, "Priority": 5},
        {"type": "CameraPathController", "Enabled": False, "ControlPoints": ["@/Ship/introHigh", "@/Ship/introMid", "@/Ship/introLow"],
         "Duration": 4, "LookTarget": "@/Ship"},
        {"type": "CameraPathInterpolator", "Enabled": False},
    ] + ([] if BARE or NO_FOLLOW else [{"type": "FollowCamera", "Target": "@/Ship", **FOLLOW, "Enabled": False}]))
    return [main, intro]

def road_map():
    kids = []
    for name, (x, z, q) in MARKERS.items():
        dx, dz = DIRS[q]
        # a beacon at the drop-off quay (the minimap shows it as a dot)
        kids.append(obj(name, active=False, pos=(x * CELL + dx * 6.0, 1.2, z * CELL + dz * 6.0),
                        components=model("marker", "#4cd37a", [1.4, 1.4, 1.4], shadow=False)))
    return obj("roadMap", children=kids)

def route_dots():
    return obj("routeDots", components=[{"type": "RouteDots", "Spacing": 12, "Height": 120}],
               children=[obj(f"dot{k}", active=False, components=model("marker", "#ffd23c", [0.3, 0.3, 0.3], shadow=False)) for k in range(48)])

def buoys():
    spots = [(18, 8), (24, 18), (48, 4), (52, 16), (70, 8), (14, 4), (56, 20)]
    return [obj(f"buoy{k}", pos=(x * CELL, 0, z * CELL), components=model("buoy", "#e0503c")) for k, (x, z) in enumerate(spots)]

def main():
    check()
    city = obj("City", components=[] if BARE else [{"type": "MapTerrain", "MapFile": "content/city/city.map", "CellSize": CELL, "Origin": [0, 0, 0]}])
    events = obj("EventSystem", components=[{"type": "EventSystem"}, {"type": "StandaloneInputModule"}])
    screenshots = obj("Screenshots", components=[{"type": "TakeScreenshot"}])
    # a quiet harbour loop under the engine, in place of the menu tune
    music = obj("Music", components=[{"type": "MusicCue", "Clip": "harbour", "Volume": 0.3}])
    # the best run of this level and mode, replayed see-through
    ghost = obj("Ghost", components=[{"type": "GhostBoat", "source": UI}] + model("boat", "#9fdcff99", shadow=False))
    objects = [city, events, screenshots, music, ship(), ghost, *cameras(), road_map(), route_dots(), *buoys(), traffic.boats(obj, model)]
    objects += [level(row) for row in LEVELS]
    objects.append(hud())
    scene = {"objects": objects}
    os.makedirs(f"{OUT}/scenes", exist_ok=True)
    os.makedirs(f"{OUT}/prefabs", exist_ok=True)
    with open(f"{OUT}/scenes/cityMode.scene.json", "w") as f:
        f.write("// The level scene: the harbour city, the ferry, its intro, all twenty levels and the HUD.\n")
        f.write("// Written by tools/citygen from the city map and its level table; edit there and run it again.\n")
        json.dump(scene, f, indent=1)
        f.write("\n")
    level_prefab = {"name": "level", "active": False}
    passenger_prefab = {"name": "passenger", "components": [
        {"type": "AnimationController"}, {"type": "lookAt"},
        {"type": "passengerMoveAndSite", "Enabled": False, "Speed": 2.6},
        {"type": "passengerDrop", "Enabled": False, "Speed": 2.2},
        {"type": "Rigidbody", "Mass": 70, "UseGravity": False, "Layer": "Walker"},
        {"type": "Footsteps"},
    ]}
    with open(f"{OUT}/prefabs/level.prefab.json", "w") as f:
        f.write("// A level root: switched off until the HUD switches on the stored level.\n")
        json.dump(level_prefab, f, indent=1); f.write("\n")
    with open(f"{OUT}/prefabs/passenger.prefab.json", "w") as f:
        f.write("// A waiting passenger: watches the boat, walks aboard when it parks, walks off at the drop-off.\n")
        json.dump(passenger_prefab, f, indent=1); f.write("\n")
main()

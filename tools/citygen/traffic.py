"""Traffic on the water from level 6 on: boats on fixed lanes (city-map cells [x, z], fractions allowed), each
running only on the levels it keeps clear of: its lane stays off that level's pick-up and drop-off berths and
its start."""
import math
from levels import LEVELS, MARKERS, DIRS, nav

CELL = 8.0
FIRST_LEVEL = 6  # one-based
BERTH_REACH = 8.8  # half the diagonal of a 7 m x 16 m berth
# Levels a lane leaves alone although it keeps clear of their berths: the harbour ferry would hold up the
# route across the basin for half the time the difficulty curve leaves there.
SKIP = {"harbourFerry": {9, 13}}

# name, model scale (x, y, z) of the ferry's 4 x 12 m hull, colour, speed m/s, first level, lane
LANES = [
    ("harbourFerry", (1.5, 1.0, 1.6), "#c8463a", 4.5, 7, [(28, 36), (40, 36)]),
    ("seaFerry", (1.6, 1.05, 1.7), "#2f6fa8", 5.0, FIRST_LEVEL, [(5, 18.5), (40, 18.5), (75, 18.5)]),
    ("canalTaxi", (0.7, 0.75, 0.7), "#f0c419", 6.0, FIRST_LEVEL, [(12, 65.4), (40, 65.4), (65, 65.4)]),
    ("barge", (1.4, 0.6, 2.0), "#5b4a3a", 2.5, FIRST_LEVEL, [(46.5, 10.5), (58, 10.5)]),
    ("seaTaxi", (0.7, 0.75, 0.7), "#e07b22", 6.5, FIRST_LEVEL, [(56, 2.5), (56, 20)]),
]

def world(c): return (c[0] * CELL, c[1] * CELL)

def samples(lane, step=2.0):
    pts = [world(c) for c in lane]
    for (ax, az), (bx, bz) in zip(pts, pts[1:]):
        n = max(1, int(math.hypot(bx - ax, bz - az) / step))
        for k in range(n + 1):
            t = k / n
            yield (ax + (bx - ax) * t, az + (bz - az) * t)

def spot(x, z, q):
    dx, dz = DIRS[q]
    return (x * CELL + dx * 1.0, z * CELL + dz * 1.0)

def check_lane(name, lane, half_width):
    # the hull's sides as well as its middle stay on navigable water
    for px, pz in samples(lane):
        for ox, oz in ((0, 0), (half_width, 0), (-half_width, 0), (0, half_width), (0, -half_width)):
            cx, cz = int(round((px + ox) / CELL)), int(round((pz + oz) / CELL))
            assert nav(cx, cz), f"traffic lane {name} runs onto cell ({cx},{cz})"

def clear_of(lane, points, reach):
    return all(math.hypot(px - x, pz - z) >= reach for px, pz in samples(lane) for x, z in points)

def levels_for(name, scale, first, lane):
    half_length = 6.0 * scale[2]
    out = []
    for n, row in enumerate(LEVELS, 1):
        if n < max(first, FIRST_LEVEL) or n in SKIP.get(name, ()): continue
        pick = row["pickUp"]
        berths = [spot(*pick["cell"], pick["quay"]), spot(*MARKERS[row["marker"]])]
        start = [world(row["start"]["cell"])]
        if clear_of(lane, berths, BERTH_REACH + half_length + 3.0) and clear_of(lane, start, half_length + 14.0):
            out.append(n)
    return out

def boats(obj, model):
    result = []
    for name, scale, colour, speed, first, lane in LANES:
        check_lane(name, lane, 2.0 * scale[0] + 1.0)
        levels = levels_for(name, scale, first, lane)
        if not levels: continue
        points = [obj(f"{name}Lane{k}", pos=(world(c)[0], 0.0, world(c)[1])) for k, c in enumerate(lane)]
        hull = {"type": "BoxCollider", "Size": [4 * scale[0], 1.6 * scale[1], 12 * scale[2]], "Center": [0, 0.2 * scale[1], 0]}
        boat = obj(name, pos=(world(lane[0])[0], 0.0, world(lane[0])[1]), components=[
            {"type": "Rigidbody", "Mass": 30000, "Layer": "Boat", "UseGravity": False},
            hull,
            {"type": "TrafficBoat", "Lane": [f"@/traffic/{p['name']}" for p in points], "Speed": speed, "Levels": levels,
             "YieldDistance": 10 + 6 * scale[2], "YieldWidth": 3 + 2 * scale[0]},
        ] + model("boat", colour, list(scale)))
        result += [boat] + points
    return obj("traffic", children=result)

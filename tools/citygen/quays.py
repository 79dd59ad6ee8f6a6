# Pick-up quay dressings: a landmark and a paving colour for each level's quay, so no two look alike.
# Parts are written in the quay's frame: u metres inland from the parking pose, v along the quay, y up
# (the quay's top is at 1.2 m). Shapes are the renderer's box, cylinder and sphere (centred) and ring.
Q = 1.2  # quay top

def P(shape, color, u, y, v, size, rot=(0, 0, 0)):
    return (shape, color, (u, y, v), size, rot)

def tower(u, v, w, h, color):
    return P("box", color, u, Q + h / 2, v, [w, h, w])

def clock_tower():
    return [tower(9.5, 6, 3, 12, "#c9b48a"), P("box", "#8a6a45", 9.5, Q + 12.3, 6, [3.6, 0.6, 3.6]),
            P("box", "#4a5a6a", 9.5, Q + 13.8, 6, [2.4, 2.4, 2.4], (0, 45, 0)),
            P("cylinder", "#f8f4e6", 7.9, Q + 10.2, 6, [1.9, 0.2, 1.9], (0, 0, 90)),
            P("box", "#202020", 7.75, Q + 10.5, 6, [0.1, 0.7, 0.12]), P("box", "#202020", 7.75, Q + 10.2, 6.3, [0.1, 0.12, 0.6])]

def market():
    parts = []
    for k, (c, v) in enumerate([("#d8433b", 4.5), ("#2f8fd8", 7.5), ("#f2b632", 10.5)]):
        parts += [P("box", "#8a6a45", 8.5, Q + 0.5, v, [1.4, 1.0, 2.2]), P("box", c, 8.5, Q + 2.6, v, [2.2, 0.18, 2.8]),
                  P("box", "#e8e2d0", 7.6, Q + 1.3, v - 1.2, [0.1, 2.6, 0.1]), P("box", "#e8e2d0", 7.6, Q + 1.3, v + 1.2, [0.1, 2.6, 0.1]),
                  P("sphere", ["#e35d2a", "#7bc043", "#f5d033"][k], 8.3, Q + 1.2, v, [0.6, 0.4, 1.6])]
    return parts

def crane():
    return [P("box", "#f2b632", 9.5, Q + 7, 6, [1.1, 14, 1.1]), P("box", "#f2b632", 4.5, Q + 13.6, 6, [14, 0.8, 0.8]),
            P("box", "#3a3f45", 13.5, Q + 13.2, 6, [2.2, 1.6, 1.6]), P("box", "#d8433b", 9.5, Q + 12.2, 6, [1.8, 1.6, 1.8]),
            P("box", "#30343a", -1.5, Q + 9.5, 6, [0.08, 8, 0.08]), P("box", "#3a3f45", -1.5, Q + 5.4, 6, [1.2, 0.4, 1.2]),
            P("box", "#f2b632", 9.5, Q + 0.4, 6, [3.4, 0.8, 3.4])]

def cafe():
    parts = [P("box", "#f4e9d8", 10, Q + 1.6, 7, [3, 3.2, 5]), P("box", "#3f7f5a", 8.4, Q + 2.9, 7, [0.3, 0.5, 5.2])]
    for k, v in enumerate((3.5, 7, 10.5)):
        c = ["#e05a47", "#f4f0e6", "#2a9d8f"][k]
        parts += [P("cylinder", "#6b6b6b", 7, Q + 1.2, v, [0.08, 2.4, 0.08]), P("cylinder", c, 7, Q + 2.4, v, [2.6, 0.25, 2.6]),
                  P("cylinder", "#f8f8f8", 7, Q + 0.75, v, [0.9, 0.06, 0.9]),
                  P("box", "#2b2b2b", 6.2, Q + 0.45, v, [0.45, 0.9, 0.45]), P("box", "#2b2b2b", 7.8, Q + 0.45, v, [0.45, 0.9, 0.45])]
    return parts

def lighthouse():
    parts = [P("cylinder", "#f4f4f0", 9.5, Q + 7, 6, [2.8, 14, 2.8])]
    for y in (3, 7, 11):
        parts.append(P("cylinder", "#d0483c", 9.5, Q + y, 6, [2.9, 1.4, 2.9]))
    return parts + [P("cylinder", "#30343a", 9.5, Q + 14.3, 6, [3.4, 0.6, 3.4]), P("sphere", "#ffe27a", 9.5, Q + 15.3, 6, [1.8, 1.8, 1.8]),
                    P("cylinder", "#d0483c", 9.5, Q + 16.4, 6, [2.2, 0.5, 2.2])]

def fish_market():
    parts = [P("box", "#2a9d8f", 10, Q + 1.8, 7, [4, 3.6, 6]), P("box", "#1d6f66", 10, Q + 3.9, 7, [4.6, 0.5, 6.6])]
    for k, (u, v, y) in enumerate([(7, 4, 0), (7, 4.9, 0), (7, 4.45, 1), (7.2, 9, 0), (6.6, 9.6, 0)]):
        parts.append(P("box", ["#2f6fb5", "#f28c28"][k % 2], u, Q + 0.35 + 0.7 * y, v, [0.8, 0.7, 0.8]))
    return parts

def boathouse():
    return [P("box", "#a83a32", 10, Q + 2, 7, [5, 4, 6]), P("box", "#f4f4f0", 7.45, Q + 1.5, 7, [0.12, 3, 3]),
            P("box", "#5a3526", 10, Q + 4.6, 5.6, [5.4, 0.3, 3.6], (30, 0, 0)), P("box", "#5a3526", 10, Q + 4.6, 8.4, [5.4, 0.3, 3.6], (-30, 0, 0)),
            P("box", "#1f6f9f", 7, Q + 0.3, 3.5, [1.2, 0.5, 3.2]), P("box", "#f2f2ee", 7, Q + 0.3, 10.5, [1.2, 0.5, 3.2])]

def flower_stand():
    parts = [P("box", "#6a8f3a", 8.5, Q + 0.6, 6, [1.6, 1.2, 4]), P("box", "#f4f0e6", 8.5, Q + 2.6, 6, [2, 0.15, 4.4])]
    cols = ["#e0457b", "#f5d033", "#9b59b6", "#ff7f50", "#ffffff", "#e0457b", "#f5d033"]
    for k, c in enumerate(cols):
        parts.append(P("sphere", c, 8.2, Q + 1.4, 4.4 + k * 0.55, [0.5, 0.5, 0.5]))
    for k in range(5):
        parts.append(P("cylinder", "#b5651d", 7, Q + 0.3, 3 + 1.5 * k, [0.6, 0.6, 0.6]))
        parts.append(P("sphere", cols[k], 7, Q + 0.85, 3 + 1.5 * k, [0.7, 0.6, 0.7]))
    return parts

def bandstand():
    parts = [P("cylinder", "#e8e2d0", 9.5, Q + 0.25, 6, [6, 0.5, 6]), P("cylinder", "#2f7a4a", 9.5, Q + 4, 6, [6.6, 0.4, 6.6]),
             P("sphere", "#2f7a4a", 9.5, Q + 4.3, 6, [4.4, 2.4, 4.4])]
    for du, dv in ((2.5, 0), (-2.5, 0), (0, 2.5), (0, -2.5), (1.8, 1.8), (-1.8, 1.8), (1.8, -1.8), (-1.8, -1.8)):
        parts.append(P("cylinder", "#f4f4f0", 9.5 + du, Q + 2.2, 6 + dv, [0.18, 3.6, 0.18]))
    return parts

def church_spire():
    return [P("box", "#b9b2a3", 10.5, Q + 4, 6, [4, 8, 4]), P("box", "#7a7468", 10.5, Q + 8.2, 6, [4.4, 0.4, 4.4]),
            P("box", "#4a6070", 10.5, Q + 12, 6, [1.6, 8, 1.6], (0, 45, 0)), P("sphere", "#e8c547", 10.5, Q + 16.3, 6, [0.7, 0.7, 0.7]),
            P("box", "#3b4a6b", 8.45, Q + 5.5, 6, [0.1, 2.4, 1.2])]

def windmill():
    return [P("cylinder", "#e8dcc4", 10, Q + 4.5, 6, [3.4, 9, 3.4]), P("sphere", "#6b4a2f", 10, Q + 9.2, 6, [3.4, 2.4, 3.4]),
            P("box", "#f4f4f0", 8.1, Q + 9, 6, [0.2, 11, 1.0], (45, 0, 0)), P("box", "#f4f4f0", 8.1, Q + 9, 6, [0.2, 11, 1.0], (-45, 0, 0)),
            P("sphere", "#30343a", 8.0, Q + 9, 6, [0.7, 0.7, 0.7])]

def water_tower():
    parts = [P("cylinder", "#8aa0b0", 10, Q + 10.5, 6, [4.4, 3.4, 4.4]), P("cylinder", "#c0453b", 10, Q + 12.6, 6, [4.8, 0.8, 4.8])]
    for du, dv in ((1.6, 1.6), (-1.6, 1.6), (1.6, -1.6), (-1.6, -1.6)):
        parts.append(P("box", "#5a5f66", 10 + du, Q + 4.4, 6 + dv, [0.3, 8.8, 0.3]))
    return parts

def fountain():
    return [P("cylinder", "#c8c2b4", 9, Q + 0.35, 6, [5, 0.7, 5]), P("cylinder", "#4aa3df", 9, Q + 0.72, 6, [4.2, 0.08, 4.2]),
            P("cylinder", "#c8c2b4", 9, Q + 1.6, 6, [0.7, 2.4, 0.7]), P("cylinder", "#c8c2b4", 9, Q + 2.8, 6, [2, 0.3, 2]),
            P("sphere", "#9fd3f5", 9, Q + 3.4, 6, [0.9, 1.2, 0.9]), P("sphere", "#9fd3f5", 9, Q + 1.0, 6, [3, 0.4, 3])]

def statue():
    return [P("box", "#9a948a", 9.5, Q + 1.2, 6, [2.4, 2.4, 2.4]), P("box", "#b08d57", 9.5, Q + 3.6, 6, [0.9, 2.4, 0.6]),
            P("sphere", "#b08d57", 9.5, Q + 5.2, 6, [0.8, 0.9, 0.8]), P("box", "#b08d57", 8.9, Q + 4.6, 6.3, [0.3, 1.6, 0.3], (0, 0, -40)),
            P("box", "#6e5a3a", 8.9, Q + 5.6, 6.45, [0.2, 0.2, 0.2])]

def ice_cream():
    return [P("box", "#f7a8c4", 9, Q + 1.3, 6, [2.6, 2.6, 2.6]), P("box", "#ffffff", 9, Q + 2.75, 6, [3, 0.3, 3]),
            P("cylinder", "#d9a25f", 9, Q + 4, 6, [0.5, 2.2, 0.5]), P("sphere", "#f5e6c8", 9, Q + 5.3, 6, [1.6, 1.6, 1.6]),
            P("sphere", "#e0457b", 9, Q + 6.1, 6, [1.0, 1.0, 1.0]), P("box", "#7bc0e0", 7.65, Q + 1.2, 6, [0.1, 1.2, 1.8])]

def harbour_office():
    parts = [P("box", "#f2f2ee", 10.5, Q + 2.5, 7, [5, 5, 6]), P("box", "#1f4f8f", 10.5, Q + 5.2, 7, [5.4, 0.4, 6.4])]
    for k, (v, c) in enumerate(((3, "#d0483c"), (5, "#f5d033"), (11, "#2f8fd8"))):
        parts += [P("cylinder", "#e0e0e0", 7.5, Q + 4, v, [0.15, 8, 0.15]), P("box", c, 7.5, Q + 7.3, v + 0.7, [0.05, 1.0, 1.4])]
    return parts

def warehouse():
    parts = [P("box", "#8d8f91", 11, Q + 3, 7, [5, 6, 8]), P("box", "#5a3f2a", 8.45, Q + 2, 7, [0.1, 4, 3]),
             P("box", "#6d7073", 11, Q + 6.2, 7, [5.4, 0.4, 8.4])]
    for k, (u, v, y) in enumerate([(7, 2.5, 0), (7, 3.5, 0), (7, 3, 1), (7.2, 11, 0), (6.4, 11.4, 0)]):
        parts.append(P("cylinder", "#7a4b27", u, Q + 0.5 + y * 1.0, v, [0.8, 1.0, 0.8]))
    return parts

def bell_tower():
    parts = [tower(10, 6, 3, 12, "#b5523b"), P("box", "#b5523b", 10, Q + 15.8, 6, [3, 0.6, 3]),
             P("box", "#7a3626", 10, Q + 16.8, 6, [2.2, 1.4, 2.2], (0, 45, 0)), P("sphere", "#e8c547", 10, Q + 13.5, 6, [1.2, 1.4, 1.2])]
    for du, dv in ((1.3, 1.3), (-1.3, 1.3), (1.3, -1.3), (-1.3, -1.3)):
        parts.append(P("box", "#b5523b", 10 + du, Q + 13.8, 6 + dv, [0.4, 3.6, 0.4]))
    return parts

def signal_mast():
    parts = [P("cylinder", "#f4f4f0", 9, Q + 7, 6, [0.35, 14, 0.35]), P("box", "#f4f4f0", 9, Q + 11, 6, [0.2, 0.2, 6]),
             P("box", "#3a4a5a", 10.5, Q + 1.3, 9, [2.6, 2.6, 2.6])]
    for k, c in enumerate(("#d0483c", "#f5d033", "#2f6fb5", "#ffffff", "#2fae5e")):
        parts.append(P("box", c, 9, Q + 10.2 - 1.1 * (k % 3), 3.6 + k * 1.2, [0.05, 0.9, 0.9]))
    return parts

def big_wheel():
    parts = [P("ring", "#e0e4ea", 10, Q + 11, 6, [3.6, 1, 3.6], (0, 0, 90)), P("cylinder", "#c0c4ca", 10, Q + 11, 6, [0.8, 1.2, 0.8], (0, 0, 90))]
    for a in (0, 45, 90, 135):
        parts.append(P("box", "#c0c4ca", 10, Q + 11, 6, [0.15, 18, 0.15], (a, 0, 0)))
    import math
    for k in range(8):
        t = math.radians(k * 45)
        parts.append(P("box", ["#d0483c", "#2f8fd8", "#f5d033", "#2fae5e"][k % 4], 10, Q + 11 + 9.2 * math.cos(t) - 0.8, 6 + 9.2 * math.sin(t), [1.2, 1.2, 1.2]))
    parts += [P("box", "#8a9099", 10, Q + 5.5, 3.5, [0.5, 11, 0.5], (20, 0, 0)), P("box", "#8a9099", 10, Q + 5.5, 8.5, [0.5, 11, 0.5], (-20, 0, 0))]
    return parts

# landmark name -> (builder, paving colour, bollard colour)
LANDMARKS = {
    "clock tower": (clock_tower, "#d8cdb4", "#30343a"),
    "market": (market, "#c9b08a", "#6b3a2a"),
    "crane": (crane, "#9aa0a6", "#f2b632"),
    "cafe": (cafe, "#e3d5c0", "#3f7f5a"),
    "lighthouse": (lighthouse, "#d6d2c8", "#d0483c"),
    "fish market": (fish_market, "#a9b8b4", "#1d6f66"),
    "boathouse": (boathouse, "#b59a78", "#a83a32"),
    "flower stand": (flower_stand, "#d9cfc0", "#6a8f3a"),
    "bandstand": (bandstand, "#cfd8c6", "#2f7a4a"),
    "church": (church_spire, "#bdb6a8", "#4a6070"),
    "windmill": (windmill, "#d7c9a8", "#6b4a2f"),
    "water tower": (water_tower, "#b4bcc4", "#c0453b"),
    "fountain": (fountain, "#d0cbc0", "#4aa3df"),
    "statue": (statue, "#c4bcae", "#b08d57"),
    "ice cream": (ice_cream, "#f1dde4", "#e0457b"),
    "harbour office": (harbour_office, "#c8d2dc", "#1f4f8f"),
    "warehouse": (warehouse, "#a4a19c", "#7a4b27"),
    "bell tower": (bell_tower, "#d1b9a8", "#b5523b"),
    "signal mast": (signal_mast, "#c6ccd2", "#2f6fb5"),
    "big wheel": (big_wheel, "#d4d8de", "#8a9099"),
}

def dressing(name):
    """Parts of a quay's landmark plus its paving strip; and the quay's bollard colour."""
    build, paving, bollards = LANDMARKS[name]
    return [P("box", paving, 7.2, Q + 0.02, 0, [7.6, 0.04, 16])] + build(), bollards

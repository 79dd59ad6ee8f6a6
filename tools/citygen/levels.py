# The level table: each level's start, pick-up quay and drop-off quay (by map marker), with a route check.
import heapq, math
import os
GAME = os.path.join(os.path.dirname(os.path.abspath(__file__)), '..', '..', 'src', 'HarborFerry')
MAP_FILE = os.path.join(GAME, 'content', 'city', 'city.map')
MAP = [l.rstrip('\n') for l in open(MAP_FILE) if not l.startswith('//')]
def cell(x, z): return MAP[z][x] if 0 <= z < len(MAP) and 0 <= x < len(MAP[z]) else '#'
def nav(x, z): return cell(x, z) in '~.='
DIRS = {'+x': (1, 0), '-x': (-1, 0), '+z': (0, 1), '-z': (0, -1)}
# (start cell, start heading dir, pick spot (x,z,quaydir), drop marker)
MARKERS = {  # marker -> drop spot
 'level1': (66, 27, '+x'), 'level2': (13, 34, '+x'), 'level3': (50, 34, '+x'), 'level4': (26, 32, '-x'),
 'level5': (13, 44, '+x'), 'level6': (30, 66, '+z'), 'level7': (72, 44, '+z'), 'level8': (3, 75, '-x'),
 'level9': (40, 52, '+x'), 'level10': (9, 5, '+z'), 'level11': (71, 37, '+x'), 'level12': (62, 64, '-z'),
 'level13': (16, 66, '+z'), 'level14': (58, 22, '+z'), 'level15': (20, 22, '+z'), 'level16': (62, 10, '-z'),
}
ROUTE_MARKERS = ["level2","level3","level1","level4","level5","level6","level7","level8","level9","level10",
 "level11","level12","level13","level14","level7","level16","level12","level7","level9","level5"]
LEVELS = [  # start (x,z,heading), pick (x,z,quaydir)
 ((20, 14, '+z'), (20, 22, '+z')),
 ((40, 19, '+z'), (38, 26, '+z')),
 ((55, 14, '+x'), (62, 10, '-z')),
 ((31, 19, '+x'), (36, 16, '-z')),
 ((4, 15, '+z'), (5, 22, '+z')),
 ((33, 20, '+z'), (41, 29, '-x')),
 ((50, 18, '+x'), (59, 7, '+x')),
 ((12, 40, '+z'), (11, 56, '-x')),
 ((44, 34, '+x'), (50, 28, '+x')),
 ((36, 4, '-x'), (27, 11, '+x')),
 ((40, 19, '+x'), (45, 11, '-x')),
 ((65, 40, '+z'), (64, 48, '-x')),
 ((39, 42, '+z'), (38, 50, '-x')),
 ((44, 30, '+x'), (50, 36, '+x')),
 ((45, 65, '+x'), (54, 66, '+z')),
 ((73, 30, '+x'), (77, 33, '+x')),
 ((39, 56, '+z'), (45, 64, '-z')),
 ((72, 12, '+z'), (72, 22, '+z')),
 ((20, 65, '+x'), (30, 64, '-z')),
 ((39, 40, '+z'), (30, 47, '-z')),
]
# Time of day and weather per level (presets in content/lighting/presets.json): clear days first, fog late.
LIGHTING = ["noon", "noon", "dawn", "noon", "overcast", "dusk", "noon", "dawn", "overcast", "dusk",
 "noon", "fog", "dawn", "overcast", "dusk", "fog", "noon", "dawn", "fog", "dusk"]
def astar(a, b):
    openh = [(0, a)]; g = {a: 0}; prev = {}
    while openh:
        f, c = heapq.heappop(openh)
        if c == b: break
        for dx in (-1, 0, 1):
            for dz in (-1, 0, 1):
                if dx == dz == 0: continue
                n = (c[0] + dx, c[1] + dz)
                if not nav(*n): continue
                if dx and dz and not (nav(c[0] + dx, c[1]) and nav(c[0], c[1] + dz)): continue
                cost = g[c] + math.hypot(dx, dz)
                if cost < g.get(n, 1e9):
                    g[n] = cost; prev[n] = c
                    heapq.heappush(openh, (cost + math.hypot(n[0] - b[0], n[1] - b[1]), n))
    return g.get(b)
def check_spot(x, z, q, what):
    dx, dz = DIRS[q]
    assert nav(x, z), f'{what}: ({x},{z}) is {cell(x,z)!r}'
    assert cell(x + dx, z + dz) == '#', f'{what}: quay of ({x},{z}) {q} is {cell(x+dx,z+dz)!r}'
if __name__ == '__main__':
    HARD = [60,60,60,60,70,90,90,90,70,70,90,70,90,70,90,70,70,90,70,70]
    for m, s in MARKERS.items(): check_spot(*s, m)
    for i, (st, pk) in enumerate(LEVELS):
        assert nav(st[0], st[1]), f'start {i}'
        check_spot(*pk, f'pick {i}')
        d = MARKERS[ROUTE_MARKERS[i]]
        l1 = astar(st[:2], pk[:2]); l2 = astar(pk[:2], d[:2])
        tot = (l1 + l2) * 8
        print(f'level {i+1:2} hard {HARD[i]} legs {l1*8:5.0f} {l2*8:5.0f} total {tot:5.0f} m  m/s needed {tot/(HARD[i]*0.85-12):4.1f}')

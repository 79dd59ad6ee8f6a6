# Reads the level table (content/levels/levels.json) and the city map, and checks that every quay is where it says.
import json, os
GAME = os.path.join(os.path.dirname(os.path.abspath(__file__)), '..', '..', 'src', 'HarborFerry')
MAP_FILE = os.path.join(GAME, 'content', 'city', 'city.map')
LEVEL_FILE = os.path.join(GAME, 'content', 'levels', 'levels.json')
DIRS = {'+x': (1, 0), '-x': (-1, 0), '+z': (0, 1), '-z': (0, -1)}

def read_json(path):
    # The data files carry // comment lines, as the scene files do.
    with open(path) as f:
        return json.loads(''.join(l for l in f if not l.lstrip().startswith('//')))

DATA = read_json(LEVEL_FILE)
MAP = [l.rstrip('\n') for l in open(MAP_FILE) if not l.startswith('//')]
# marker -> (x, z, quay side) of its drop-off quay
MARKERS = {m: (*q['cell'], q['quay']) for m, q in DATA['dropQuays'].items()}
LEVELS = DATA['levels']

def cell(x, z): return MAP[z][x] if 0 <= z < len(MAP) and 0 <= x < len(MAP[z]) else '#'
def nav(x, z): return cell(x, z) in '~.='
def check_spot(x, z, q, what):
    dx, dz = DIRS[q]
    assert nav(x, z), f'{what}: ({x},{z}) is {cell(x,z)!r}'
    assert cell(x + dx, z + dz) == '#', f'{what}: quay of ({x},{z}) {q} is {cell(x+dx,z+dz)!r}'
def check():
    for m, s in MARKERS.items(): check_spot(*s, m)
    for row in LEVELS:
        x, z = row['start']['cell']
        assert nav(x, z), f"{row['root']}: start ({x},{z}) is {cell(x, z)!r}"
        check_spot(*row['pickUp']['cell'], row['pickUp']['quay'], f"{row['root']} pick-up")
        assert row['marker'] in MARKERS, f"{row['root']}: no drop-off quay for marker {row['marker']}"
    marks = [row['pickUp']['landmark'] for row in LEVELS]
    assert len(set(marks)) == len(marks), f'two pick-up quays share a landmark: {marks}' 

# Writes the harbour city's map (content/city/city.map): bay, islands, basins, canals, bridges, blocks.
import random
import os
GAME = os.path.join(os.path.dirname(os.path.abspath(__file__)), '..', '..', 'src', 'HarborFerry')
MAP_FILE = os.path.join(GAME, 'content', 'city', 'city.map')

W = H = 80
g = [['#'] * W for _ in range(H)]  # g[z][x]

def fill(x0, z0, x1, z1, c):
    for z in range(z0, z1 + 1):
        for x in range(x0, x1 + 1):
            g[z][x] = c

# land: building blocks everywhere first
rnd = random.Random(7)
for z in range(1, H - 1):
    for x in range(1, W - 1):
        g[z][x] = str(rnd.choice([2, 3, 3, 4, 4, 5, 6, 8]))
# open bay in the south
fill(1, 1, 78, 22, '~')
# big island in the bay: park with a few buildings, quay ring
fill(28, 7, 44, 15, '#'); fill(29, 8, 43, 14, 'P'); fill(33, 10, 35, 12, '5'); fill(39, 9, 41, 11, '3')
# small island
fill(60, 5, 65, 9, '#'); fill(61, 6, 64, 8, 'P')
# lighthouse rock west
fill(8, 6, 10, 8, '#')
# north shore quay promenade
fill(1, 23, 78, 24, '#')
# harbour basin in the middle, open to the bay
fill(26, 23, 50, 38, '.')
fill(36, 27, 40, 31, '#'); fill(37, 28, 39, 30, '2')  # pier block in the basin
# west canal (3 wide) and its lagoon up north
fill(11, 23, 13, 74, '.')
fill(3, 66, 10, 77, '.'); fill(5, 70, 7, 72, 'P')
# east canal
fill(64, 23, 66, 70, '.')
# east harbour basin
fill(67, 30, 77, 44, '.'); fill(72, 36, 74, 39, '#')
# north canal (cross) connecting west and east canals
fill(11, 64, 66, 66, '.')
# middle canal from basin to the north canal
fill(38, 38, 40, 64, '.')
# a diagonal-ish side canal: from west canal east to middle canal at z=48..49
fill(14, 47, 37, 48, '.')
# quays lining every water cell: land next to water becomes quay
def is_water(c): return c in '~.='
snap = [row[:] for row in g]
for z in range(1, H - 1):
    for x in range(1, W - 1):
        if is_water(snap[z][x]): continue
        if snap[z][x] in 'P': continue
        near = any(is_water(snap[z + dz][x + dx]) for dz in (-1, 0, 1) for dx in (-1, 0, 1))
        if near: g[z][x] = '#'
# parks inside blocks
fill(20, 28, 24, 33, 'P'); fill(52, 52, 58, 58, 'P'); fill(45, 70, 52, 75, 'P')
# bridges over canals (boats pass under)
for z in (30, 40, 56, 70):
    fill(11, z, 13, z, '=')
for z in (34, 46, 58):
    fill(64, z, 66, z, '=')
for x in (24, 50, 58):
    fill(x, 64, x, 66, '=')
for z in (44, 54, 60):
    fill(38, z, 40, z, '=')
fill(26, 47, 26, 48, '=')
# the island bridge back to the shore? no: islands stay islands
with open(MAP_FILE, 'w') as f:
    f.write('// Harbour city, 80x80 cells of 8 m. Rows run along +Z, columns along +X.\n')
    for row in g:
        f.write(''.join(row) + '\n')

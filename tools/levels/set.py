import os, sys; sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from lib import *
L = []
def add(x): L.append(x)
n = lambda i: f"level{i:02d}.json"
# 1-6: learn to tap and to match colours
add(level(n(1), "candy", 0.25, ["1"] * 4, ["1"], tutorial="first-tap"))
add(level(n(2), "candy", 0.25, ["1 1 1 1"] * 2, ["1 1"]))
add(level(n(3), "candy", 0.26, ["1 2 1"] * 12, ["1 2 1", "1 2 1", "1 2 1"]))
add(level(n(4), "candy", 0.27, ["1 2 1 2"] * 12, ["1 2 1 2", "1 2 1 2", "1 2 1 2"]))
add(level(n(5), "candy", 0.28, ["1 2 3 2"] * 12, ["1 2 3 2", "1 2 3 2", "1 2 3 2"]))
add(band_level(n(6), "meadow", 0.29, 4, [('', [1, 2, 3, 4], 3), ('', [2, 1, 4, 3], 3), ('', [3, 4, 1, 2], 2), ('', 1, 2), ('', 4, 2)], 4, 'easy', seed=6))
# 7-8: two-colour shooters
add(band_level(n(7), "candy", 0.3, 4, [('', 1, 2), ('', 2, 2), ('', 1, 2), ('', 3, 2), ('', 2, 2)], 3, 'easy', doubles=5, tutorial="two-colours"))
add(band_level(n(8), "meadow", 0.31, 5, [('', [1, 2, 1, 2, 3], 4), ('', 3, 4), ('', [4, 4, 2, 2, 1], 4)], 4, 'easy', doubles=6, seed=8))
# 9-12: tougher targets, helmets
add(band_level(n(9), "candy", 0.32, 4, [('t', 1, 2), ('', 2, 4), ('t', 3, 2), ('', 1, 2), ('t', 2, 2)], 4, 'easy', seed=9))
add(band_level(n(10), "meadow", 0.33, 4, [('H', [1, 2, 1, 2], 4), ('t', 3, 3), ('', [4, 4, 3, 3], 4), ('t', 4, 1)], 4, 'rows', seed=10))
add(band_level(n(11), "candy", 0.34, 5, [('h', [1, 2, 3, 2, 1], 4), ('t', [2, 3, 1, 3, 2], 4), ('', [4, 4, 4, 4, 4], 4)], 4, 'rows', doubles=3, seed=11))
add(band_level(n(12), "meadow", 0.35, 5, [('X', [1, 1, 2, 2, 3], 4), ('h', [4, 4, 3, 3, 1], 4), ('', [2, 4, 1, 4, 2], 4)], 5, 'rows', doubles=3, seed=12))
# 13: order matters - colour bands, shooters buried
add(band_level(n(13), "candy", 0.36, 4, [('t', 1, 2), ('t', 2, 2), ('t', 3, 2), ('t', 4, 2)], 4, 'trap2', seed=13))
# 14-15: sniper
add(band_level(n(14), "meadow", 0.36, 5, [('t', [1, 2, 1, 2, 1], 4), ('t', [2, 1, 2, 1, 2], 2), ('H', 5, 4)], 4, 'rows', snipers=5, seed=14))
add(band_level(n(15), "candy", 0.37, 4, [('t', 1, 2), ('h', 2, 2), ('t', 3, 2), ('h', 5, 4)], 4, 'trap2', snipers=4, seed=15))
# 16-17: tall blocks (fast-forward)
add(band_level(n(16), "meadow", 0.38, 4, [('t', [1, 2, 1, 2], 4, 24), ('t', [3, 4, 3, 4], 4)], 4, 'rows', doubles=2, seed=16))
add(band_level(n(17), "candy", 0.38, 5, [('t', [1, 2, 3, 2, 1], 4, 14), ('h', [3, 4, 4, 3, 4], 4, 14), ('t', [1, 5, 5, 5, 1], 4)], 5, 'mixed', doubles=3, seed=17))
# 18-19: wide blocks
add(band_level(n(18), "meadow", 0.39, 8, [('', [1, 1, 2, 2, 3, 3, 4, 4], 4), ('t', [4, 3, 3, 1, 1, 2, 2, 4], 2), ('', 5, 4)], 5, 'rows', seed=18, spacing=0.9, pspacing=1.1))
add(band_level(n(19), "candy", 0.4, 8, [('t', [1, 2, 1, 2, 3, 4, 3, 4], 2), ('h', 5, 2), ('t', [4, 3, 4, 3, 2, 1, 2, 1], 2)], 5, 'mixed', doubles=5, seed=19, spacing=0.9, pspacing=1.1))
# 20: order matters, faster
add(band_level(n(20), "meadow", 0.42, 5, [('', 1, 4), ('t', 2, 2), ('', 3, 4), ('t', 4, 2), ('', 5, 4)], 5, 'trap2', seed=20))
# 21-35: everything together, faster and denser
add(band_level(n(21), "candy", 0.42, 6, [('t', [1, 2, 1, 2, 1, 2], 4), ('h', 3, 2), ('t', [4, 5, 4, 5, 4, 5], 4)], 5, 'trap3', doubles=4, seed=21))
add(band_level(n(22), "meadow", 0.43, 5, [('t', 1, 4), ('t', 2, 2), ('h', 3, 2), ('t', 4, 4)], 5, 'trap2', snipers=3, seed=22))
add(band_level(n(23), "candy", 0.43, 4, [('t', 1, 4, 10), ('h', 2, 4, 12), ('t', 3, 4), ('H', 4, 4)], 4, 'trap2', doubles=3, seed=23))
add(band_level(n(24), "meadow", 0.44, 8, [('t', 1, 2), ('t', 2, 2), ('h', 3, 2), ('t', 4, 2)], 5, 'trap2', seed=24, spacing=0.9, pspacing=1.1))
add(band_level(n(25), "candy", 0.45, 6, [('t', [1, 1, 2, 2, 3, 3], 4), ('X', [4, 4, 5, 5, 4, 4], 4), ('t', [3, 3, 1, 1, 2, 2], 2)], 5, 'trap3', doubles=5, snipers=2, seed=25))
add(band_level(n(26), "meadow", 0.45, 5, [('t', 1, 4), ('h', 2, 4, 16), ('t', 3, 4), ('t', 4, 4)], 5, 'trap2', doubles=4, seed=26))
add(band_level(n(27), "candy", 0.46, 8, [('', 1, 4), ('t', 2, 2), ('', 3, 4), ('h', 4, 2), ('', 5, 4)], 5, 'trap2', seed=27, spacing=0.9, pspacing=1.1))
add(band_level(n(28), "meadow", 0.47, 6, [('t', 1, 4, 20), ('t', 2, 4, 20), ('h', 3, 4), ('t', 4, 4)], 5, 'trap2', doubles=4, snipers=2, seed=28))
add(band_level(n(29), "candy", 0.47, 5, [('t', 1, 4), ('t', 2, 4), ('X', 3, 4), ('t', 4, 2)], 5, 'trap2', doubles=4, seed=29))
add(band_level(n(30), "meadow", 0.48, 6, [('t', 1, 4), ('h', [2, 3, 2, 3, 2, 3], 4), ('t', 4, 4), ('t', 5, 2)], 5, 'trap2', doubles=5, seed=30))
add(band_level(n(31), "candy", 0.49, 8, [('t', 1, 2, 8), ('t', 2, 2, 8), ('h', 3, 2, 8), ('t', 4, 2)], 5, 'trap2', doubles=4, seed=31, spacing=0.9, pspacing=1.1))
add(band_level(n(32), "meadow", 0.5, 6, [('t', 1, 4), ('h', 2, 4), ('t', 3, 2), ('h', 4, 4)], 5, 'trap2', doubles=5, snipers=2, seed=32))
add(band_level(n(33), "candy", 0.5, 5, [('t', 1, 4, 18), ('t', 2, 4, 18), ('h', 3, 4, 18), ('t', 4, 4)], 5, 'trap2', doubles=5, seed=33))
add(band_level(n(34), "meadow", 0.48, 8, [('t', 1, 2), ('h', 2, 2), ('t', 3, 2), ('t', 4, 2), ('t', 5, 2)], 5, 'trap1', doubles=6, seed=34, spacing=0.9, pspacing=1.1))
add(band_level(n(35), "candy", 0.53, 6, [('t', 1, 4, 12), ('X', 2, 4, 12), ('t', 3, 4, 12), ('h', 4, 4), ('t', 5, 2)], 5, 'trap2', doubles=6, snipers=2, seed=35))
write(L, sys.argv[1])

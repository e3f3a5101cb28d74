#!/usr/bin/env python3
"""Writes content/scenes/GamePlay.scene.json: the story scene (farm world, twelve levels, in-level interface).

Run from the repository root: python3 tools/scenes/gen_gameplay.py
"""
import json, math, random, sys

OUT = sys.argv[1] if len(sys.argv) > 1 else "content/scenes/GamePlay.scene.json"
STANDIN = "--standin" in sys.argv  # vehicles from the showroom models until the drivable prefabs exist
rnd = random.Random(7)

def r(v, n=2):
    return round(v, n)

# ---------------------------------------------------------------- materials
materials = {
    "grass": {"color": "#5f9d3e"},
    "grass-dark": {"color": "#4d8a33"},
    "hill": {"color": "#55883a"},
    "road": {"color": "#5a5754"},
    "road-edge": {"color": "#d8d2c0"},
    "dirt": {"color": "#9c7a52"},
    "gravel": {"color": "#b2a58c"},
    "water": {"color": "#3d8fd1", "emission": 0.08},
    "sand": {"color": "#d9c48e"},
    "field-ploughed": {"color": "#7b5533", "pattern": "stripes", "secondary": "#5f3f24"},
    "field-dry": {"color": "#a98a5c", "pattern": "stripes", "secondary": "#927449"},
    "field-green": {"color": "#5aa63a", "pattern": "stripes", "secondary": "#3f8526"},
    "field-wheat": {"color": "#e0bd4f", "pattern": "stripes", "secondary": "#c49f36"},
    "ridge": {"color": "#5a3b20"},
    "crop-green": {"color": "#48a02e"},
    "crop-wheat": {"color": "#e9c85a"},
    "wall-white": {"color": "#f1ead8"},
    "wall-red": {"color": "#a8322a"},
    "roof-dark": {"color": "#5b2f22"},
    "roof-grey": {"color": "#6f747a"},
    "wood": {"color": "#8a5a32"},
    "wood-dark": {"color": "#5e3b1f"},
    "door": {"color": "#4a2c17"},
    "window": {"color": "#9fd0ea", "emission": 0.2},
    "silo": {"color": "#c9cdd2"},
    "silo-top": {"color": "#8d939a"},
    "stone": {"color": "#8c8a85"},
    "trunk": {"color": "#6b4528"},
    "leaf": {"color": "#3f8a2e"},
    "leaf-dark": {"color": "#2f6f25"},
    "leaf-light": {"color": "#64a93a"},
    "canopy-red": {"color": "#d9453a"},
    "canopy-blue": {"color": "#3b74c9"},
    "canopy-yellow": {"color": "#f0c030"},
    "canopy-green": {"color": "#43a35a"},
    "crate": {"color": "#b98a4e"},
    "pumpkin": {"color": "#ef8a1f"},
    "melon": {"color": "#3f8f3a"},
    "hay": {"color": "#e3c56a"},
    "cow": {"color": "#f4f1ea"},
    "cow-spot": {"color": "#2b2724"},
    "sheep": {"color": "#ece8dc"},
    "goat": {"color": "#c9b08a"},
    "animal-dark": {"color": "#3a3330"},
    "pole": {"color": "#d7d7d2"},
    "beacon": {"color": "#ffd84a80", "emission": 0.9},
    "ring": {"color": "#4fe36a", "emission": 0.8},
    "arrow": {"color": "#ffcf1f", "emission": 0.7},
    "equip-red": {"color": "#c0392b"},
    "equip-blue": {"color": "#2f6fb5"},
    "equip-green": {"color": "#2e8b45"},
    "equip-yellow": {"color": "#eab52a"},
    "steel": {"color": "#8a8f96"},
    "tank-water": {"color": "#2f7fc1"},
    "flag-pak": {"color": "#ffffff", "pattern": "flag-pak", "secondary": "#01411c"},
    "flag-ind": {"color": "#ffffff", "pattern": "flag-ind"},
    "flag-bang": {"color": "#006a4e", "pattern": "flag-bang", "secondary": "#f42a41"},
    "flag-braz": {"color": "#009c3b", "pattern": "flag-braz", "secondary": "#ffdf00"},
    "flag-nep": {"color": "#dc143c", "pattern": "flag-nep", "secondary": "#003893"},
}

def box(size, material, offset=None):
    m = {"shape": "box", "material": material, "size": size}
    if offset: m["offset"] = offset
    return m

def cyl(size, material, offset=None):
    m = {"shape": "cylinder", "material": material, "size": size}
    if offset: m["offset"] = offset
    return m

def sph(size, material, offset=None):
    m = {"shape": "sphere", "material": material, "size": size}
    if offset: m["offset"] = offset
    return m

def cone(size, material, offset=None):
    m = {"shape": "cone", "material": material, "size": size}
    if offset: m["offset"] = offset
    return m

def obj(name, pos=None, rot=None, meshes=None, collider=None, **extra):
    o = {"name": name}
    if pos is not None: o["pos"] = [r(v) for v in pos]
    if rot is not None: o["rot"] = [r(v) for v in rot]
    if meshes:
        if len(meshes) == 1: o["mesh"] = meshes[0]
        else: o["meshes"] = meshes
    if collider: o["collider"] = collider
    o.update(extra)
    return o

def static(meshes):
    for m in meshes: m["static"] = True
    return meshes

def solid(size, center=None):
    c = {"center": center or [0, size[1] / 2, 0], "size": size, "trigger": False}
    return c

# ---------------------------------------------------------------- world layout (metres; x east, z north)
YARD = (-30, -25)          # the farmyard's centre
MAIN_ROAD_X = 0
CROSS_ROAD_Z = 40
STREAM_Z = 150
MARKET = (36, 206)
PEN = (-36, 206)
FIELDS = {  # name: centre x, centre z, width, depth, kind
    "Field1": (40, -15, 36, 28, "ploughed"),
    "Field2": (40, 95, 36, 40, "green"),
    "Field3": (-45, 95, 44, 40, "wheat"),
    "Field4": (100, -15, 36, 28, "dry"),
    "Field5": (-60, 240, 40, 30, "green"),
}

env = []

env.append(obj("Ground", [0, 0, 0], meshes=static([{"shape": "plane", "material": "grass", "size": [900, 1, 900]}])))
# A few darker meadows break up the grass.
for i, (x, z, w, d) in enumerate([(-120, -60, 90, 70), (150, 80, 80, 120), (-150, 210, 120, 80), (120, 250, 100, 60), (-20, -110, 140, 40)]):
    env.append(obj(f"Meadow{i}", [x, 0.005, z], meshes=static([box([w, 0.01, d], "grass-dark")])))
# Hills on the horizon.
hills = []
for i in range(18):
    a = i / 18 * math.tau
    dist = 380 + rnd.uniform(-30, 40)
    w = rnd.uniform(120, 200)
    hills.append(sph([w, rnd.uniform(40, 80), w * 0.8], "hill", [r(math.sin(a) * dist), -8, r(math.cos(a) * dist)]))
env.append(obj("Hills", [0, 0, 0], meshes=static(hills)))

# Roads: asphalt with pale edges.
roads = []
def road(name, x0, z0, x1, z1, width, material="road"):
    cx, cz = (x0 + x1) / 2, (z0 + z1) / 2
    length = math.hypot(x1 - x0, z1 - z0)
    yaw = math.degrees(math.atan2(x1 - x0, z1 - z0))
    meshes = [box([width, 0.04, length], material, [0, 0.02, 0])]
    if material == "road":
        for side in (-1, 1):
            meshes.append(box([0.25, 0.045, length], "road-edge", [side * (width / 2 - 0.35), 0.022, 0]))
    roads.append(obj(name, [cx, 0, cz], [0, yaw, 0], meshes=static(meshes)))
road("MainRoadSouth", 0, -70, 0, 138, 8)
road("MainRoadNorth", 0, 162, 0, 275, 8)
road("CrossRoadWest", -160, CROSS_ROAD_Z, -4, CROSS_ROAD_Z, 7)
road("CrossRoadEast", 4, CROSS_ROAD_Z, 150, CROSS_ROAD_Z, 7)
road("YardLane", -9, -20, -4, -20, 6, "gravel")
road("MarketLane", 4, 206, 22, 206, 6, "gravel")
road("PenLane", -22, 206, -4, 206, 6, "gravel")
road("FieldTrack1", 4, -2, 22, -2, 4, "dirt")
road("FieldTrack2", 4, 78, 22, 78, 4, "dirt")
road("FieldTrack3", -23, 78, -4, 78, 4, "dirt")
road("FieldTrack4", 58, -15, 82, -15, 4, "dirt")
road("ForestTrack", -160, 44, -160, 100, 4, "dirt")
env.append(obj("Roads", [0, 0, 0], children=roads))

# The stream, its banks and the bridge over it.
stream = [
    obj("Water", [0, 0.01, STREAM_Z], meshes=static([box([900, 0.02, 14], "water")])),
    obj("BankSouth", [0, 0.012, STREAM_Z - 7.8], meshes=static([box([900, 0.02, 1.8], "sand")])),
    obj("BankNorth", [0, 0.012, STREAM_Z + 7.8], meshes=static([box([900, 0.02, 1.8], "sand")])),
    # Vehicles cannot drive into the water: only the bridge crosses it.
    obj("WaterEdgeWest", [-227.5, 0, STREAM_Z], collider=solid([445, 2, 14])),
    obj("WaterEdgeEast", [227.5, 0, STREAM_Z], collider=solid([445, 2, 14])),
]
for i in range(14):
    x = rnd.uniform(-200, 200)
    if abs(x) < 12: x += 20
    stream.append(obj(f"Reed{i}", [x, 0, STREAM_Z + rnd.choice([-7.2, 7.2])],
                      meshes=static([cyl([0.1, 1.2, 0.1], "crop-green", [0, 0.6, 0]), cyl([0.1, 0.9, 0.1], "crop-green", [0.25, 0.45, 0.1]), cyl([0.1, 1.0, 0.1], "crop-green", [-0.2, 0.5, -0.15])])))
for i in range(10):
    x = rnd.uniform(-150, 150)
    if abs(x) < 12: x -= 25
    stream.append(obj(f"Stone{i}", [x, 0, STREAM_Z + rnd.uniform(-5, 5)], meshes=static([sph([rnd.uniform(0.8, 1.6), 0.6, rnd.uniform(0.8, 1.4)], "stone")])))
bridge = [box([10, 0.3, 24], "wood", [0, 0.05, 0])]
for i in range(12):
    bridge.append(box([10.1, 0.06, 0.12], "wood-dark", [0, 0.21, -11 + i * 2]))
for side in (-1, 1):
    bridge.append(box([0.25, 0.14, 24], "wood-dark", [side * 4.9, 1.0, 0]))
    bridge.append(box([0.2, 0.12, 24], "wood-dark", [side * 4.9, 0.55, 0]))
    for i in range(7):
        bridge.append(box([0.3, 1.1, 0.3], "wood-dark", [side * 4.9, 0.55, -12 + i * 4]))
    bridge.append(box([0.8, 1.6, 0.8], "stone", [side * 5, 0.4, -12.2]))
    bridge.append(box([0.8, 1.6, 0.8], "stone", [side * 5, 0.4, 12.2]))
stream.append(obj("Bridge", [0, 0, STREAM_Z], meshes=static(bridge), children=[
    obj("RailWest", [-4.9, 0, 0], collider=solid([0.4, 1.4, 24])),
    obj("RailEast", [4.9, 0, 0], collider=solid([0.4, 1.4, 24])),
]))
env.append(obj("Stream", [0, 0, 0], children=stream))

# The farmyard: farmhouse, barn, silos, hay, a water trough, a fence with a gate to the lane.
yx, yz = YARD
farm = [obj("Yard", [yx, 0.012, yz], meshes=static([box([44, 0.02, 40], "gravel")]))]
farm.append(obj("Farmhouse", [yx - 10, 0, yz - 12], meshes=static([
    box([14, 6, 9], "wall-white", [0, 3, 0]),
    box([15, 0.4, 5.6], "roof-dark", [0, 7.4, -2.3]), box([15, 0.4, 5.6], "roof-dark", [0, 7.4, 2.3]),
    box([14, 1.8, 0.2], "wall-white", [0, 6.9, 0]),
    box([1.6, 2.6, 0.15], "door", [0, 1.3, 4.55]),
    box([1.6, 1.3, 0.12], "window", [-4.2, 3.3, 4.55]), box([1.6, 1.3, 0.12], "window", [4.2, 3.3, 4.55]),
    box([1.2, 2.2, 1.2], "wall-red", [5, 8.2, 0]),
    box([4, 0.2, 2], "wood", [0, 2.9, 5.4]), box([0.2, 2.8, 0.2], "wood-dark", [-1.8, 1.4, 6.2]), box([0.2, 2.8, 0.2], "wood-dark", [1.8, 1.4, 6.2]),
]), collider=solid([14, 6, 9])))
# Roof halves sloping: rotated separately for the pitch.
farm.append(obj("FarmhouseRoofSouth", [yx - 10, 7.1, yz - 12 - 2.4], [-28, 0, 0], meshes=static([box([15, 0.35, 5.6], "roof-dark")])))
farm.append(obj("FarmhouseRoofNorth", [yx - 10, 7.1, yz - 12 + 2.4], [28, 0, 0], meshes=static([box([15, 0.35, 5.6], "roof-dark")])))
farm.append(obj("Barn", [yx + 9, 0, yz - 13], meshes=static([
    box([12, 7, 10], "wall-red", [0, 3.5, 0]),
    box([5, 5, 0.15], "wood-dark", [0, 2.5, 5.05]),
    box([5.2, 0.3, 0.2], "wall-white", [0, 2.5, 5.15]), box([0.3, 5.2, 0.2], "wall-white", [0, 2.5, 5.15]),
    box([12.4, 0.3, 0.3], "wall-white", [0, 7.0, 5.1]),
]), collider=solid([12, 7, 10])))
farm.append(obj("BarnRoofWest", [yx + 9 - 3.2, 8.3, yz - 13], [0, 0, 32], meshes=static([box([7.4, 0.35, 10.6], "roof-grey")])))
farm.append(obj("BarnRoofEast", [yx + 9 + 3.2, 8.3, yz - 13], [0, 0, -32], meshes=static([box([7.4, 0.35, 10.6], "roof-grey")])))
for i, dx in enumerate((17.5, 21.5)):
    farm.append(obj(f"Silo{i + 1}", [yx + dx, 0, yz - 14], meshes=static([
        cyl([3.4, 11, 3.4], "silo", [0, 5.5, 0]), sph([3.4, 2.2, 3.4], "silo-top", [0, 11, 0]),
        cyl([3.5, 0.25, 3.5], "silo-top", [0, 4, 0]), cyl([3.5, 0.25, 3.5], "silo-top", [0, 8, 0]),
    ]), collider=solid([3.4, 11, 3.4])))
for i, (dx, dz) in enumerate([(-18, 2), (-16, 4.5), (-18.5, 6), (-15.5, 1)]):
    farm.append(obj(f"HayBale{i}", [yx + dx, 0.7, yz + dz], [0, 0, 90], meshes=static([cyl([1.4, 1.6, 1.4], "hay")]), collider=solid([1.6, 1.4, 1.4], [0, 0, 0])))
farm.append(obj("Trough", [yx - 4, 0, yz + 12], meshes=static([box([3, 0.7, 1], "wood", [0, 0.35, 0]), box([2.7, 0.1, 0.7], "water", [0, 0.66, 0])]), collider=solid([3, 0.8, 1])))
farm.append(obj("Well", [yx + 14, 0, yz + 10], meshes=static([cyl([2, 1, 2], "stone", [0, 0.5, 0]), box([0.2, 2.4, 0.2], "wood-dark", [-0.9, 1.2, 0]), box([0.2, 2.4, 0.2], "wood-dark", [0.9, 1.2, 0]), box([2.4, 0.2, 1.4], "roof-dark", [0, 2.5, 0])]), collider=solid([2, 1.2, 2])))
env.append(obj("Farm", [0, 0, 0], children=farm))

# Fences: rails and posts along a line, with a collider the length of the run.
fences = []
def fence(name, x0, z0, x1, z1):
    cx, cz = (x0 + x1) / 2, (z0 + z1) / 2
    length = math.hypot(x1 - x0, z1 - z0)
    yaw = math.degrees(math.atan2(x1 - x0, z1 - z0))
    meshes = [box([0.1, 0.12, length], "wood", [0, 0.55, 0]), box([0.1, 0.12, length], "wood", [0, 1.0, 0])]
    posts = max(2, int(length / 2.5) + 1)
    for i in range(posts):
        meshes.append(box([0.16, 1.25, 0.16], "wood-dark", [0, 0.62, -length / 2 + i * length / (posts - 1)]))
    fences.append(obj(name, [cx, 0, cz], [0, yaw, 0], meshes=static(meshes), collider=solid([0.3, 1.3, length])))
# Farmyard: open to the lane on the east side between z = -24 and -16.
fence("YardNorth", yx - 22, yz + 20, yx + 22, yz + 20)
fence("YardSouth", yx - 22, yz - 20, yx + 22, yz - 20)
fence("YardWest", yx - 22, yz - 20, yx - 22, yz + 20)
fence("YardEastSouth", yx + 22, yz - 20, yx + 22, -24)
fence("YardEastNorth", yx + 22, -16, yx + 22, yz + 20)
# Fields are fenced on three sides; the side by the track stays open.
for name, (fx, fz, fw, fd, kind) in FIELDS.items():
    x0, x1, z0, z1 = fx - fw / 2 - 1, fx + fw / 2 + 1, fz - fd / 2 - 1, fz + fd / 2 + 1
    open_side = "west" if fx > 0 else "east"
    if name == "Field4": open_side = "west"
    if name == "Field5": open_side = "south"
    if open_side != "south": fence(name + "FenceSouth", x0, z0, x1, z0)
    fence(name + "FenceNorth", x0, z1, x1, z1)
    if open_side != "west": fence(name + "FenceWest", x0, z0, x0, z1)
    if open_side != "east": fence(name + "FenceEast", x1, z0, x1, z1)
# The animal pen by the market lane, open to the lane.
px, pz = PEN
fence("PenNorth", px - 12, pz + 9, px + 12, pz + 9)
fence("PenSouth", px - 12, pz - 9, px + 12, pz - 9)
fence("PenWest", px - 12, pz - 9, px - 12, pz + 9)
fence("PenEastSouth", px + 12, pz - 9, px + 12, pz - 3.5)
fence("PenEastNorth", px + 12, pz + 3.5, px + 12, pz + 9)
env.append(obj("Fences", [0, 0, 0], children=fences))

# Fields: the patch, and rows of ridges or crops on it.
fields = []
for name, (fx, fz, fw, fd, kind) in FIELDS.items():
    patch_material = {"ploughed": "field-ploughed", "dry": "field-dry", "green": "field-green", "wheat": "field-wheat"}[kind]
    meshes = [box([fw, 0.03, fd], patch_material, [0, 0.015, 0])]
    rows = int(fw / 2.4)
    for i in range(rows):
        x = -fw / 2 + 1.2 + i * (fw - 2.4) / max(1, rows - 1)
        if kind == "ploughed":
            meshes.append(box([0.7, 0.14, fd - 1.5], "ridge", [r(x), 0.07, 0]))
        elif kind == "green":
            meshes.append(box([0.8, 0.38, fd - 2], "crop-green", [r(x), 0.19, 0]))
        elif kind == "wheat":
            meshes.append(box([1.6, 0.95, fd - 2], "crop-wheat", [r(x), 0.48, 0]))
    fields.append(obj(name, [fx, 0, fz], meshes=static(meshes)))
env.append(obj("Fields", [0, 0, 0], children=fields))

# The market: stalls with striped canopies, crates of produce, a cart.
mx, mz = MARKET
market = [obj("Square", [mx + 8, 0.014, mz], meshes=static([box([30, 0.02, 26], "gravel")]))]
canopies = ["canopy-red", "canopy-blue", "canopy-yellow", "canopy-green"]
produce = ["pumpkin", "melon", "crop-wheat", "canopy-red"]
for i in range(4):
    sx = mx + 2 + (i % 2) * 13
    sz = mz - 7 + (i // 2) * 14
    market.append(obj(f"Stall{i + 1}", [sx, 0, sz], [0, 90 if i % 2 else -90, 0], meshes=static([
        box([5, 1, 2], "wood", [0, 0.5, 0]),
        box([0.15, 3, 0.15], "wood-dark", [-2.4, 1.5, -1]), box([0.15, 3, 0.15], "wood-dark", [2.4, 1.5, -1]),
        box([0.15, 2.6, 0.15], "wood-dark", [-2.4, 1.3, 1]), box([0.15, 2.6, 0.15], "wood-dark", [2.4, 1.3, 1]),
        box([5.6, 0.15, 2.8], canopies[i], [0, 3.0, -0.2]),
        box([5.6, 0.5, 0.1], "wall-white", [0, 2.7, 1.2]),
        sph([0.5, 0.45, 0.5], produce[i], [-1.5, 1.2, 0]), sph([0.5, 0.45, 0.5], produce[i], [-0.9, 1.2, 0.2]),
        sph([0.5, 0.45, 0.5], produce[i], [0.6, 1.2, -0.1]), sph([0.5, 0.45, 0.5], produce[i], [1.4, 1.2, 0.3]),
    ]), collider=solid([5, 3, 2.4])))
for i in range(6):
    market.append(obj(f"Crate{i}", [mx + 20 + (i % 3) * 1.3, 0.5 + (i // 3) * 1.0, mz + 9], meshes=static([box([1.1, 0.95, 1.1], "crate")]), collider=solid([1.1, 1, 1.1], [0, 0, 0])))
market.append(obj("Shop", [mx + 8, 0, mz + 16], meshes=static([
    box([16, 5, 6], "wall-white", [0, 2.5, 0]), box([17, 0.4, 7], "canopy-red", [0, 5.2, 0]),
    box([10, 0.8, 0.3], "canopy-yellow", [0, 4.2, -3.1]), box([3, 2.6, 0.12], "door", [0, 1.3, -3.05]),
    box([3, 1.4, 0.12], "window", [-5, 2.6, -3.05]), box([3, 1.4, 0.12], "window", [5, 2.6, -3.05]),
]), collider=solid([16, 5, 6])))
env.append(obj("Market", [0, 0, 0], children=market))

# Trees: in groves and along the roads, never on a road, a field, the yard or the market.
# Places of the levels (starts, pick-ups, log yard) that trees must leave free.
KEEP_CLEAR = [(-160, 60), (-150, 92), (-132, 96), (12, 192), (-6, 196), (-10, 118), (12, 30), (-12, 32), (-12, 48), (10, 6), (12, 20)]

def blocked(x, z):
    for kx, kz in KEEP_CLEAR:
        if abs(x - kx) < 9 and abs(z - kz) < 9: return True
    if abs(x) < 9 and -75 < z < 280: return True
    if abs(z - CROSS_ROAD_Z) < 8 and -165 < x < 155: return True
    if abs(z - STREAM_Z) < 11: return True
    if abs(x - yx) < 27 and abs(z - yz) < 25: return True
    for fx, fz, fw, fd, _ in FIELDS.values():
        if abs(x - fx) < fw / 2 + 5 and abs(z - fz) < fd / 2 + 5: return True
    if abs(x - (mx + 8)) < 20 and abs(z - mz) < 22: return True
    if abs(x - px) < 16 and abs(z - pz) < 13: return True
    if abs(z - 206) < 6 and -26 < x < 26: return True
    if abs(x + 160) < 6 and 38 < z < 104: return True
    if abs(x + 132) < 10 and abs(z - 96) < 10: return True  # the log yard of level 10
    if abs(z + 15) < 5 and 56 < x < 84: return True
    if abs(z + 2) < 5 and 0 < x < 24: return True
    if abs(z - 78) < 5 and -25 < x < 24: return True
    return False

trees = []
def tree(x, z, scale=1.0, kind=None):
    kind = kind or rnd.choice(["round", "pine", "round", "bush"])
    h = rnd.uniform(0.85, 1.2) * scale
    if kind == "pine":
        meshes = [cyl([0.5 * h, 2.5 * h, 0.5 * h], "trunk", [0, 1.25 * h, 0]),
                  cone([4.2 * h, 5 * h, 4.2 * h], "leaf-dark", [0, 4.2 * h, 0]), cone([3 * h, 4 * h, 3 * h], "leaf-dark", [0, 6.4 * h, 0])]
    elif kind == "bush":
        meshes = [sph([2.6 * h, 1.8 * h, 2.6 * h], "leaf-light", [0, 0.8 * h, 0]), sph([1.8 * h, 1.4 * h, 1.8 * h], "leaf", [0.9 * h, 1.1 * h, 0.4 * h])]
        trees.append(obj(f"Tree{len(trees)}", [x, 0, z], [0, rnd.uniform(0, 360), 0], meshes=static(meshes)))
        return
    else:
        meshes = [cyl([0.6 * h, 3 * h, 0.6 * h], "trunk", [0, 1.5 * h, 0]),
                  sph([4.4 * h, 3.8 * h, 4.4 * h], rnd.choice(["leaf", "leaf-light"]), [0, 4.3 * h, 0]),
                  sph([3 * h, 2.6 * h, 3 * h], "leaf", [0.9 * h, 5.6 * h, 0.5 * h])]
    trees.append(obj(f"Tree{len(trees)}", [x, 0, z], [0, rnd.uniform(0, 360), 0], meshes=static(meshes), collider=solid([0.8 * h, 4, 0.8 * h])))

# Rows along the main road and the cross road.
for z in range(-60, 270, 14):
    for side in (-1, 1):
        x = side * (11 + rnd.uniform(0, 2))
        if not blocked(x, z): tree(x, z + rnd.uniform(-2, 2), kind="round")
for x in range(-150, 150, 16):
    for side in (-1, 1):
        z = CROSS_ROAD_Z + side * (10 + rnd.uniform(0, 2))
        if not blocked(x, z): tree(x + rnd.uniform(-2, 2), z, kind="round")
# Groves: the forest in the west, woods in the south and north-east.
for cx, cz, n, spread, kind in [(-130, 120, 28, 30, "pine"), (-150, 40, 14, 25, None), (110, -70, 16, 30, None), (130, 200, 18, 35, "pine"), (-90, -70, 14, 25, None), (70, 250, 10, 25, None)]:
    for _ in range(n):
        x, z = cx + rnd.uniform(-spread, spread), cz + rnd.uniform(-spread, spread)
        if not blocked(x, z): tree(x, z, kind=kind)
env.append(obj("Trees", [0, 0, 0], children=trees))

# Flags on poles: at the yard gate, by the bridge and at the market.
flags = []
for i, (x, z) in enumerate([(-6, -26), (7, 136), (mx - 4, mz - 12)]):
    flags.append(obj(f"FlagPole{i + 1}", [x, 0, z], meshes=static([cyl([0.18, 9, 0.18], "pole", [0, 4.5, 0]), sph([0.35, 0.35, 0.35], "arrow", [0, 9.1, 0])]),
                     collider=solid([0.4, 9, 0.4]),
                     children=[obj("Cloth", [0, 7.9, 1.35], [0, 90, 0], mesh={"shape": "cloth", "material": "flag-pak", "size": [2.7, 1.8, 0.05]})]))
env.append(obj("Flags", [0, 0, 0], children=flags))

# The edge of the world.
edges = [obj("EdgeNorth", [0, 0, 330], collider=solid([700, 4, 2])), obj("EdgeSouth", [0, 0, -150], collider=solid([700, 4, 2])),
         obj("EdgeWest", [-230, 0, 90], collider=solid([2, 4, 480])), obj("EdgeEast", [200, 0, 90], collider=solid([2, 4, 480]))]
env.append(obj("WorldEdge", [0, 0, 0], children=edges))

# ---------------------------------------------------------------- vehicles
def vehicle(name, prefab, pos, yaw, tag="Player", extra_meshes=None, active=True):
    if STANDIN:
        o = {"name": name, "prefab": prefab + "-model", "tag": tag, "pos": pos, "rot": [0, yaw, 0],
             "body": {"kinematic": False, "drag": 0.4, "mass": 1500},
             "collider": {"center": [0, 1.1, 0.1], "size": [2.2, 2.2, 4.2], "trigger": False},
             "components": [{"type": "VehicleController"}]}
    else:
        o = {"name": name, "prefab": prefab, "tag": tag, "pos": pos, "rot": [0, yaw, 0]}
    if not active: o["active"] = False
    if extra_meshes: o["children"] = [obj("Load", [0, 2.1, -1.7], [90, 0, 0], meshes=extra_meshes)]
    return o

YARD_START = [yx + 14, 0, yz + 5]  # the trucks wait in the yard, facing the gate
vehicles = {"name": "Vehicles", "components": [{"type": "ThingsAttach", "Rcccamerass": ["@ChaseCamera"]}], "children": [
    vehicle("Truck1", "tractor-1", YARD_START, 90),
    vehicle("Truck2", "tractor-2", YARD_START, 90, active=False),
    vehicle("Truck3", "rig-3", YARD_START, 90, active=False),
]}

# ---------------------------------------------------------------- levels
def look(frm, to):
    dx, dy, dz = to[0] - frm[0], to[1] - frm[1], to[2] - frm[2]
    yaw = math.degrees(math.atan2(dx, dz)) % 360
    pitch = math.degrees(math.atan2(-dy, math.hypot(dx, dz)))
    return [r(pitch, 1), r(yaw, 1), 0]

def behind(pos, yaw, back, up):
    a = math.radians(yaw)
    return [pos[0] - math.sin(a) * back, pos[1] + up, pos[2] - math.cos(a) * back]

def ahead(pos, yaw, dist, up=0.0):
    a = math.radians(yaw)
    return [pos[0] + math.sin(a) * dist, pos[1] + up, pos[2] + math.cos(a) * dist]

def arrow3d(name, pos, active=True):
    o = obj(name, [pos[0], 0, pos[2]], children=[obj("Bob", [0, 6, 0], meshes=[
        cone([1.6, 1.8, 1.6], "arrow", [0, 0.9, 0]), cyl([0.6, 1.8, 0.6], "arrow", [0, -0.9, 0])],
        animator={"default": "bob", "clips": {"bob": {"loop": True, "keys": [
            {"t": 0, "pos": [0, 6, 0], "euler": [180, 0, 0]}, {"t": 0.8, "pos": [0, 6.8, 0], "euler": [180, 90, 0]},
            {"t": 1.6, "pos": [0, 6, 0], "euler": [180, 180, 0]}]}}})])
    if not active: o["active"] = False
    return o

def beacon(name, pos):
    return obj(name, [pos[0], 0, pos[2]], active=False, meshes=[cyl([5, 0.08, 5], "ring", [0, 0.06, 0]), cyl([3.2, 26, 3.2], "beacon", [0, 13, 0])])

def pickup(name, tag, pos, yaw, meshes):
    return obj(name, pos, [0, yaw, 0], tag=tag, meshes=meshes, collider={"center": [0, 1, 0], "size": [3, 2, 3], "trigger": True})

PLOUGH = [box([2.2, 0.2, 0.3], "equip-red", [0, 0.8, 0]), box([0.3, 0.3, 1.4], "equip-red", [0, 0.8, 0.6]),
          box([0.12, 0.8, 0.8], "steel", [-0.8, 0.35, -0.2]), box([0.12, 0.8, 0.8], "steel", [0, 0.35, -0.2]), box([0.12, 0.8, 0.8], "steel", [0.8, 0.35, -0.2])]
PLOW = [box([2.6, 0.25, 0.6], "equip-blue", [0, 0.7, 0]), box([0.3, 0.3, 1.4], "equip-blue", [0, 0.7, 0.8])] + \
       [cyl([0.6, 0.08, 0.6], "steel", [-1.1 + i * 0.55, 0.35, -0.2]) for i in range(5)]
SEEDER = [box([2.6, 1.0, 1.2], "equip-green", [0, 1.0, 0]), box([2.8, 0.15, 1.4], "equip-yellow", [0, 1.55, 0]),
          cyl([0.7, 0.3, 0.7], "vehicle-tyre", [-1.2, 0.35, -0.3]), cyl([0.7, 0.3, 0.7], "vehicle-tyre", [1.2, 0.35, -0.3])]
SPRAYER = [cyl([1.4, 1.6, 1.4], "wall-white", [0, 1.4, 0]), box([6, 0.12, 0.12], "equip-yellow", [0, 0.9, -0.8]),
           box([1.6, 0.3, 1.6], "equip-yellow", [0, 0.55, 0])]
TROLLEY = [box([2.2, 0.8, 3.6], "equip-red", [0, 1.1, 0]), box([2.0, 0.1, 3.4], "wood", [0, 1.45, 0]),
           cyl([1.0, 0.35, 1.0], "vehicle-tyre", [-1.2, 0.5, 0]), cyl([1.0, 0.35, 1.0], "vehicle-tyre", [1.2, 0.5, 0]), box([0.2, 0.2, 1.4], "steel", [0, 0.7, 2.4])]
HANDTOOL = [box([0.12, 1.6, 0.12], "wood", [0, 0.8, 0]), box([0.8, 0.2, 0.12], "steel", [0, 1.6, 0]),
            box([1.4, 0.6, 1.0], "equip-yellow", [0.8, 0.3, 0.2])]

def animal(kind, pos, yaw):
    body = {"cow": "cow", "sheep": "sheep", "goat": "goat"}[kind]
    size = {"cow": 1.0, "sheep": 0.7, "goat": 0.6}[kind]
    s = size
    meshes = [box([0.9 * s, 0.8 * s, 1.8 * s], body, [0, 1.0 * s, 0]), box([0.55 * s, 0.55 * s, 0.6 * s], body, [0, 1.35 * s, 1.1 * s]),
              box([0.5 * s, 0.35 * s, 0.3 * s], "animal-dark", [0, 1.2 * s, 1.45 * s])]
    for lx in (-0.3, 0.3):
        for lz in (-0.6, 0.6):
            meshes.append(box([0.18 * s, 0.7 * s, 0.18 * s], "animal-dark", [lx * s, 0.35 * s, lz * s]))
    if kind == "cow":
        meshes.append(box([0.92 * s, 0.4 * s, 0.6 * s], "cow-spot", [0, 1.15 * s, -0.3 * s]))
    return {"pos": [r(pos[0]), 0, r(pos[2])], "rot": [0, yaw, 0], "meshes": meshes}

LEVELS = {
    # level: start point, start yaw, where the task leads, what is picked up (name, tag, where, meshes), camera pass
    1: dict(start=YARD_START, yaw=90, target=(40, 0, -15), pickup=("Plough", "PloughAttach", (10, 0, 6), PLOUGH)),
    2: dict(start=YARD_START, yaw=90, target=(100, 0, -15), pickup=("Plow", "PlowAttach", (12, 0, 20), PLOW)),
    3: dict(start=YARD_START, yaw=90, target=(40, 0, -15), pickup=("Seeder", "SeedAttach", (-12, 0, 48), SEEDER)),
    4: dict(start=(4.5, 0, 60), yaw=0, target=(40, 0, 95), machine=("WaterTanker", "tractor-2", [cyl([1.5, 2.4, 1.5], "tank-water"), cyl([1.56, 0.12, 1.56], "steel", [0, 0.9, 0]), cyl([1.56, 0.12, 1.56], "steel", [0, -0.9, 0])])),
    5: dict(start=(4.5, 0, -8), yaw=0, target=(-45, 0, 95), harvester=True),
    6: dict(start=(-18, 0, 78), yaw=270, target=(-45, 0, 95), harvester=True),
    7: dict(start=YARD_START, yaw=90, target=(40, 0, 95), pickup=("Sprayer", "SprayAttach", (12, 0, 30), SPRAYER)),
    8: dict(start=YARD_START, yaw=90, target=(-45, 0, 95), pickup=("Trolley", "TrollyAttach", (-12, 0, 32), TROLLEY)),
    9: dict(start=(4.5, 0, 186), yaw=0, target=YARD, goat=True),
    10: dict(start=(-160, 0, 60), yaw=0, target=YARD, logs=True),
    11: dict(start=(-6, 0, 216), yaw=180, target=YARD, animals=True),
    12: dict(start=(4.5, 0, 110), yaw=0, target=(0, 0, STREAM_Z - 16), pickup=("HandTool", "HandAttach", (-10, 0, 118), HANDTOOL), blockage=True),
}
CUTSCENE_SECONDS = 6.0
# The line under the level title while the camera flies over the level.
CUTSCENE_LINES = {
    1: "Hitch the plough and work the field", 2: "Take the plow to the far field", 3: "Sow the ploughed field",
    4: "The young crop needs water", 5: "Harvest time at the wheat field", 6: "Cut the last of the wheat",
    7: "Spray the green field", 8: "Bring the trolley to the wheat field", 9: "A goat trailer waits at the market",
    10: "Logs are waiting at the forest", 11: "Bring the animals home", 12: "Logs block the bridge",
}
SWAP_SECONDS = 15.0

levels = []
for n, L in LEVELS.items():
    start = list(L["start"])
    yaw = L["yaw"]
    target = L["target"]
    t3 = [target[0], 0, target[1] if len(target) == 2 else target[2]]
    kids = [obj("Carpos", start, [0, yaw, 0]), obj("StartRing", [start[0], 0, start[2]], meshes=[cyl([5.5, 0.06, 5.5], "ring", [0, 0.05, 0])]),
            beacon("Destination", t3)]
    arrows = []
    if "pickup" in L:
        name, tag, where, meshes = L["pickup"]
        kids.append(pickup(name, tag, list(where), 0, meshes))
        kids.append(arrow3d("Arrow1", where))
        kids.append(arrow3d("Arrow2", t3, active=False))
    else:
        kids.append(arrow3d("Arrow1", t3))
        kids.append(arrow3d("Arrow2", t3, active=False))
    arrows = [f"@Levels/Level{n}/Arrow1", f"@Levels/Level{n}/Arrow2"]
    spawn = {"type": "PlayerSpawn", "Carpos": f"@Levels/Level{n}/Carpos", "Vehicles": "@Vehicles", "Cutscn": f"@Levels/Level{n}/Cutscene",
             "Arrows": arrows, "required": [f"@Levels/Level{n}/Destination"], "nonrequired": [f"@Levels/Level{n}/StartRing"], "timr": SWAP_SECONDS}
    if "machine" in L:
        mname, prefab, load = L["machine"]
        kids.append(vehicle(mname, prefab, start, yaw, extra_meshes=load))
    if L.get("harvester"):
        kids.append(vehicle("Harvester", "harvester", start, yaw))
        spawn["Car"] = f"@Levels/Level{n}/Harvester"
    if L.get("goat"):
        goats = [animal("goat", [0, 0, dz], 90) for dz in (-1, 0.2, 1.4)]
        kids.append(obj("GoatTrailer", [12, 0, 192], [0, 180, 0], meshes=TROLLEY, collider=solid([2.4, 2, 4.2]), children=[
            {"name": f"Goat{i}", "pos": [r(g["pos"][0] - 0.3 + i * 0.3), 1.4, g["pos"][2]], "rot": g["rot"], "meshes": g["meshes"]} for i, g in enumerate(goats)]))
    if L.get("logs"):
        logs = []
        for i in range(9):
            row, col = divmod(i, 3)
            logs.append(cyl([0.7, 5, 0.7], "trunk", [-1 + col * 0.75 + row * 0.35, 0.35 + row * 0.62, 0]))
        kids.append(obj("LogPile", [-132, 0, 96], [90, 0, 0], meshes=[dict(m, offset=[m["offset"][0], 0, -m["offset"][1]]) for m in logs], collider=solid([3, 5, 2], [0, 0, -1])))
        kids.append(pickup("LogTrolley", "TrollyAttach", [-150, 0, 92], 0, TROLLEY))
    if L.get("animals"):
        herd = []
        for i, (kind, dx, dz, y) in enumerate([("cow", -6, 3, 40), ("cow", -2, -4, 200), ("sheep", 4, 5, 120), ("sheep", 6, -2, 300), ("goat", -8, -5, 80), ("cow", 2, 1, 260)]):
            a = animal(kind, [px + dx, 0, pz + dz], y)
            herd.append({"name": f"Animal{i}", **a})
        kids.append(obj("Herd", [0, 0, 0], children=herd))
        kids.append(pickup("AnimalTrolley", "TrollyAttach", [-6, 0, 196], 0, TROLLEY))
    if L.get("blockage"):
        block = [cyl([0.9, 8, 0.9], "trunk", [0, 0.45, 0])]
        kids.append(obj("BridgeBlock", [0, 0, STREAM_Z - 6], [0, 0, 0], children=[
            obj("Log1", [0, 0.45, 0], [0, 0, 90], meshes=[cyl([0.9, 8.5, 0.9], "trunk")]),
            obj("Log2", [0.5, 1.2, 1.2], [0, 20, 90], meshes=[cyl([0.8, 7, 0.8], "trunk")]),
            obj("Rock1", [-2.5, 0.5, 2.2], meshes=[sph([1.8, 1.3, 1.6], "stone")]),
            obj("Rock2", [2.6, 0.45, 2.6], meshes=[sph([1.5, 1.1, 1.3], "stone")]),
        ], collider=solid([9, 2, 5], [0, 1, 1])))

    # The opening camera pass: from high over the task's place, round to behind the start point.
    chase = behind(start, yaw, 9, 4.2)
    look_at = ahead(start, yaw, 6, 1.2)
    high = [t3[0] - 25, 38, t3[2] - 30]
    mid = [(t3[0] + start[0]) / 2 + 18, 22, (t3[2] + start[2]) / 2 - 10]
    approach = behind(start, yaw, 22, 12)
    keys = [
        {"t": 0, "pos": [r(v) for v in high], "euler": look(high, [t3[0], 0, t3[2]])},
        {"t": 2.4, "pos": [r(v) for v in mid], "euler": look(mid, [(t3[0] + start[0]) / 2, 0, (t3[2] + start[2]) / 2])},
        {"t": 4.6, "pos": [r(v) for v in approach], "euler": look(approach, look_at)},
        {"t": CUTSCENE_SECONDS, "pos": [r(v) for v in chase], "euler": look(chase, look_at)},
    ]
    # Turn the short way between keys: the animator blends the angles as numbers.
    for before, after in zip(keys, keys[1:]):
        while after["euler"][1] - before["euler"][1] > 180: after["euler"][1] -= 360
        while after["euler"][1] - before["euler"][1] < -180: after["euler"][1] += 360
    cut = {"name": "Cutscene", "active": False, "components": [
        {"type": "CutscenHandler"}, {"type": "CutsceneEnd", "Pass": f"@Levels/Level{n}/Cutscene/Camera", "Cutscene": f"@Levels/Level{n}/Cutscene"}],
        "children": [
            {"name": "Camera", "pos": keys[0]["pos"], "rot": keys[0]["euler"], "camera": {"fov": 55, "depth": 10, "far": 900},
             "animator": {"default": "pass", "clips": {"pass": {"loop": False, "keys": keys}}}},
            {"name": "Letterbox", "canvas": {"sortOrder": 20}, "children": [
                {"name": "Bar", "ui": {"anchor": "stretch-bottom", "rect": [0, 0, 0, 84]}, "image": {"color": "#000000d8", "raycast": False}},
                {"name": "Title", "ui": {"anchor": "bottom-left", "rect": [40, -14, 300, 56]},
                 "text": {"text": f"LEVEL {n}", "size": 44, "color": "#ffe27a", "align": "left", "shadow": True}},
                {"name": "Task", "ui": {"anchor": "bottom-left", "rect": [300, -20, 600, 44]},
                 "text": {"text": CUTSCENE_LINES[n], "size": 24, "color": "#e8e8e8", "align": "left"}},
                {"name": "Skip", "ui": {"anchor": "bottom-right", "rect": [-32, -20, 150, 44]}, "image": {"color": "#ffffff26", "sprite": "round", "outline": "#ffffffaa"},
                 "text": {"text": "SKIP  >>", "size": 22, "color": "#ffffff", "align": "center"},
                 "button": {"back": True, "navigable": False, "onClick": [{"target": f"@Levels/Level{n}/Cutscene", "call": "Finish"}]}},
            ]},
        ]}
    kids.append(cut)
    if L.get("goat"):
        kids.append({"name": "GoatOffer", "canvas": {"sortOrder": 2}, "children": [
            {"name": "Card", "ui": {"anchor": "left", "rect": [16, 40, 300, 150]}, "image": {"color": "#fff6e0f2", "sprite": "round", "outline": "#8d5a2b"}, "children": [
                {"name": "Title", "ui": {"anchor": "top", "rect": [0, 12, 280, 34]}, "text": {"text": "GOAT TRAILER", "size": 26, "color": "#5a3510"}},
                {"name": "Price", "ui": {"anchor": "top", "rect": [0, 48, 280, 26]}, "text": {"text": "Free for your farm today!", "size": 19, "color": "#7a5a30"}},
                {"name": "Take", "ui": {"anchor": "bottom", "rect": [0, -14, 220, 50]}, "image": {"color": "#3f9d2a", "sprite": "round", "outline": "#1e5e12"},
                 "text": {"text": "TAKE IT", "size": 26, "color": "#ffffff"},
                 "button": {"onClick": [{"target": f"@Levels/Level{n}", "call": "Purchase_Goat"}]}},
            ]}]})
    levels.append({"name": f"Level{n}", "active": False, "components": [spawn], "children": kids})

# ---------------------------------------------------------------- interface
def text(t, size, color="#ffffff", align="center", shadow=False):
    d = {"text": t, "size": size, "color": color, "align": align}
    if shadow: d["shadow"] = True
    return d

def icon_button(name, anchor, rect, color, outline, sprite, calls, back=False, label=None, icon_size=None):
    s = icon_size or rect[3] * 0.5
    kids = [{"name": "Icon", "ui": {"anchor": "center", "rect": [0, -8 if label else 0, s, s]}, "image": {"color": "#ffffff", "sprite": sprite, "raycast": False}}]
    if label:
        kids.append({"name": "Label", "ui": {"anchor": "bottom", "rect": [0, -6, rect[2], 20]}, "text": text(label, 15, "#ffffff")})
    # Heads-up buttons are pressed with the mouse or their keys, never focused: the arrows steer and Space brakes.
    b = {"name": name, "ui": {"anchor": anchor, "rect": rect}, "image": {"color": color, "sprite": "round", "outline": outline},
         "button": {"navigable": False, "onClick": [{"target": "@Hud", "call": c} for c in calls]}, "children": kids}
    if back: b["button"]["back"] = True
    return b

def wide_button(name, anchor, rect, color, outline, sprite, label, calls, back=False, size=28):
    b = {"name": name, "ui": {"anchor": anchor, "rect": rect}, "image": {"color": color, "sprite": "round", "outline": outline},
         "button": {"onClick": [{"target": "@Hud", "call": c} for c in calls]}, "children": [
             {"name": "Icon", "ui": {"anchor": "left", "rect": [18, 0, rect[3] * 0.5, rect[3] * 0.5]}, "image": {"color": "#ffffff", "sprite": sprite, "raycast": False}},
             {"name": "Label", "ui": {"anchor": "center", "rect": [rect[3] * 0.2, 0, rect[2] - rect[3], rect[3]]}, "text": text(label, size, "#ffffff")}]}
    if back: b["button"]["back"] = True
    return b

def pill(name, anchor, rect, children, color="#1b2a14b8"):
    return {"name": name, "ui": {"anchor": anchor, "rect": rect}, "image": {"color": color, "sprite": "round", "outline": "#ffffff40", "raycast": False}, "children": children}

def card(name, w, h, ribbon, ribbon_color, children):
    return {"name": "Card", "ui": {"anchor": "center", "rect": [0, 10, w, h]}, "image": {"color": "#fff6e0", "sprite": "round", "outline": "#8d5a2b"}, "children": [
        {"name": "Ribbon", "ui": {"anchor": "top", "rect": [0, -30, w - 80, 64]}, "image": {"color": ribbon_color, "sprite": "round", "outline": "#00000040"},
         "text": text(ribbon, 34, "#ffffff", shadow=True)}] + children}

def panel(name, dim, children):
    return {"name": name, "active": False, "ui": {"anchor": "stretch", "rect": [0, 0, 0, 0]}, "image": {"color": dim}, "children": children}

TIPS = [
    "Sow the field row by row, without gaps",
    "A full water tank is heavy: brake early",
    "The harvester is wide: keep to the middle of the road",
    "Cut the wheat in long straight runs",
    "Spray with the wind at your back",
    "Heavy load: take the corners slowly",
    "The trailer follows your turns: leave it room",
]
briefing = [{"name": f"Tip{i + 1}", "active": False, "ui": {"anchor": "top-left", "rect": [16, 102, 300, 60]},
             "image": {"color": "#2f6b1fd0", "sprite": "round", "outline": "#ffffff50", "raycast": False}, "children": [
                 {"name": "Icon", "ui": {"anchor": "left", "rect": [10, 0, 32, 32]}, "image": {"color": "#ffd84a", "sprite": "star", "raycast": False}},
                 {"name": "Text", "ui": {"anchor": "left", "rect": [50, 0, 240, 54]}, "text": text(t, 16, "#ffffff", "left")}]}
            for i, t in enumerate(TIPS)]

hud_children = [
    # Top bar: pause, level, time; coins and hits on the right under the banner's place.
    icon_button("Pause", "top-left", [16, 16, 76, 76], "#f39c12", "#a35f00", "pause", ["PauseBtn_Call", "LevelPause"], back=True),
    pill("LevelPill", "top-left", [104, 24, 176, 60], [
        {"name": "Label", "ui": {"anchor": "left", "rect": [16, 0, 80, 40]}, "text": text("LEVEL", 20, "#cfe8b8", "left")},
        {"name": "Number", "ui": {"anchor": "right", "rect": [-14, 0, 70, 50]}, "text": text("1", 38, "#ffffff", "right", shadow=True)}]),
    pill("TimePill", "top", [0, 16, 200, 68], [
        {"name": "Dot", "ui": {"anchor": "left", "rect": [16, 0, 30, 30]}, "image": {"color": "#ffd84a", "sprite": "circle", "raycast": False}},
        {"name": "Hand", "ui": {"anchor": "left", "rect": [29, -4, 4, 12]}, "image": {"color": "#1b2a14", "raycast": False}},
        {"name": "Time", "ui": {"anchor": "right", "rect": [-18, 0, 140, 56]}, "text": text("600", 40, "#ffffff", "right", shadow=True)}]),
    pill("CoinPill", "top-right", [-16, 76, 170, 52], [
        {"name": "Coin", "ui": {"anchor": "left", "rect": [10, 0, 36, 36]}, "image": {"color": "#ffc82e", "sprite": "coin", "raycast": False}},
        {"name": "Coins", "ui": {"anchor": "right", "rect": [-16, 0, 110, 44]}, "text": text(" 0", 30, "#ffe27a", "right", shadow=True)}]),
    pill("HitsPill", "top-right", [-16, 136, 170, 52], [
        {"name": "Icon", "ui": {"anchor": "left", "rect": [12, 0, 32, 32]}, "image": {"color": "#ff6b5e", "sprite": "cross", "raycast": False}},
        {"name": "Label", "ui": {"anchor": "left", "rect": [50, 0, 70, 40]}, "text": text("HITS", 18, "#ffd0c8", "left")},
        {"name": "Hits", "ui": {"anchor": "right", "rect": [-16, 0, 60, 44]}, "text": text(" 3", 30, "#ffffff", "right", shadow=True)}]),
    {"name": "Instruction", "ui": {"anchor": "top", "rect": [0, 94, 660, 70]}, "text": text("", 28, "#fff3c4", shadow=True)},
    {"name": "GuideArrow", "active": False, "ui": {"anchor": "top", "rect": [0, 146, 64, 64]}, "image": {"color": "#ffd84a", "sprite": "arrow-right", "rotation": -90, "raycast": False}},
    {"name": "Briefing", "children": briefing},
    # Parking levels hide their fade at the start; the story scene keeps one only so the controller has it.
    {"name": "Fade", "active": False, "ui": {"anchor": "stretch", "rect": [0, 0, 0, 0]}, "image": {"color": "#000000", "raycast": False}},
    {"name": "InstructionPopup", "active": False, "ui": {"anchor": "left", "rect": [16, 20, 330, 120]},
     "image": {"color": "#fff6e0f2", "sprite": "round", "outline": "#8d5a2b", "raycast": False},
     "animator": {"default": "show", "clips": {"show": {"loop": False, "keys": [{"t": 0, "scale": [0.8, 0.8, 1]}, {"t": 0.25, "scale": [1, 1, 1]}]}}},
     "children": [
         {"name": "Badge", "ui": {"anchor": "left", "rect": [14, 0, 64, 64]}, "image": {"color": "#3f9d2a", "sprite": "circle", "raycast": False},
          "children": [{"name": "Icon", "ui": {"anchor": "center", "rect": [0, 0, 36, 36]}, "image": {"color": "#ffffff", "sprite": "tick", "raycast": False}}]},
         {"name": "Title", "ui": {"anchor": "top-left", "rect": [92, 18, 220, 30]}, "text": text("NEW TASK", 26, "#3a6b1c", "left")},
         {"name": "Body", "ui": {"anchor": "top-left", "rect": [92, 52, 226, 54]}, "text": text("Read the task above and follow the arrow", 17, "#6a4a26", "left")}]},
    # Right column: background music and, with the driving controls, the engine and the control style.
    icon_button("SoundChange", "top-right", [-16, 200, 64, 64], "#2d7fc1", "#164f80", "sound", ["SoundChange"]),
    {"name": "ControlsBtns", "ui": {"anchor": "stretch", "rect": [0, 0, 0, 0]}, "children": [
        icon_button("ControlChange", "top-right", [-16, 276, 64, 64], "#7b4fc2", "#4a2b80", "wheel", ["ControlChange"]),
        {"name": "Dashboard", "ui": {"anchor": "bottom", "rect": [0, -20, 230, 80]}, "image": {"color": "#1b2a14b8", "sprite": "round", "outline": "#ffffff40", "raycast": False}, "children": [
            {"name": "Speed", "ui": {"anchor": "top", "rect": [0, 6, 220, 44]}, "text": text("0 km/h", 36, "#ffffff", shadow=True)},
            {"name": "Engine", "ui": {"anchor": "top", "rect": [0, 48, 220, 26]}, "text": text("Engine on", 20, "#cfe8b8")}]},
        icon_button("StartEngine", "right", [-16, 60, 96, 96], "#3f9d2a", "#1e5e12", "play", ["Start_Engine_Call"], label="ENGINE", icon_size=42),
    ]},
    # Panels, last so they draw on top.
    panel("PausePanel", "#0b1a0cb0", [card("Card", 560, 380, "PAUSED", "#f39c12", [
        {"name": "Level", "ui": {"anchor": "top", "rect": [0, 46, 300, 36]}, "children": [
            {"name": "Label", "ui": {"anchor": "center", "rect": [-36, 0, 120, 36]}, "text": text("LEVEL", 26, "#8d5a2b", "right")},
            {"name": "Number", "ui": {"anchor": "center", "rect": [58, 0, 60, 36]}, "text": text(" 1", 28, "#5a3510", "left")}]},
        wide_button("Resume", "top", [0, 96, 300, 72], "#3f9d2a", "#1e5e12", "play", "RESUME", ["ResumeBtn_Call", "LevelResume"], back=True, size=32),
        wide_button("Restart", "top", [-82, 184, 148, 58], "#2d7fc1", "#164f80", "restart", "RETRY", ["RestartBtn_Call", "LevelRestart"], size=22),
        wide_button("Home", "top", [82, 184, 148, 58], "#c0392b", "#7a1f16", "home", "HOME", ["HomeBtn_Call", "LevelHome"], size=22),
        {"name": "QualityLabel", "ui": {"anchor": "top", "rect": [0, 262, 400, 30]}, "text": text("GRAPHICS", 20, "#8d5a2b")},
        *[{"name": name, "ui": {"anchor": "top", "rect": [x, 298, 120, 48]}, "image": {"color": "#a08560", "sprite": "round", "outline": "#5a3d1f"},
           "text": text(caption, 22, "#ffffff"), "button": {"onClick": [{"target": "@Hud", "call": name}]},
           "components": [{"type": "ChoiceHighlight", "Watch": "quality", "Value": level, "Chosen": "#f39c12", "Normal": "#a08560"}]}
          for name, caption, x, level in [("LowQuality", "LOW", -140, 0), ("MedQuality", "MEDIUM", 0, 2), ("HighQuality", "HIGH", 140, 3)]],
    ])]),
    panel("CompletePanel", "#0b1a0cb0", [card("Card", 560, 400, "LEVEL COMPLETE!", "#3f9d2a", [
        {"name": "Stars", "ui": {"anchor": "top", "rect": [0, 50, 300, 90]}, "children": [
            {"name": "Star1", "ui": {"anchor": "center", "rect": [-90, 10, 70, 70]}, "image": {"color": "#ffc82e", "sprite": "star", "raycast": False}},
            {"name": "Star2", "ui": {"anchor": "center", "rect": [0, -6, 90, 90]}, "image": {"color": "#ffc82e", "sprite": "star", "raycast": False}},
            {"name": "Star3", "ui": {"anchor": "center", "rect": [90, 10, 70, 70]}, "image": {"color": "#ffc82e", "sprite": "star", "raycast": False}}]},
        {"name": "Reward", "ui": {"anchor": "top", "rect": [0, 150, 300, 60]}, "image": {"color": "#5a3510e0", "sprite": "round", "raycast": False}, "children": [
            {"name": "Coin", "ui": {"anchor": "left", "rect": [40, 0, 44, 44]}, "image": {"color": "#ffc82e", "sprite": "coin", "raycast": False}},
            {"name": "Amount", "ui": {"anchor": "center", "rect": [24, 0, 180, 56]}, "text": text("+500", 38, "#ffe27a", shadow=True)}]},
        wide_button("Next", "top", [0, 232, 300, 72], "#3f9d2a", "#1e5e12", "next", "NEXT LEVEL", ["NextBtn_Call", "LevelNext"], size=30),
        wide_button("Restart", "top", [-82, 318, 148, 58], "#2d7fc1", "#164f80", "restart", "RETRY", ["RestartBtn_Call", "LevelRestart"], size=22),
        wide_button("Home", "top", [82, 318, 148, 58], "#c0392b", "#7a1f16", "home", "HOME", ["HomeBtn_Call", "LevelHome"], size=22),
    ])]),
    panel("FailedPanel", "#1a0b0bb8", [card("Card", 560, 384, "LEVEL FAILED", "#c0392b", [
        {"name": "Mark", "ui": {"anchor": "top", "rect": [0, 56, 96, 96]}, "image": {"color": "#c0392b", "sprite": "circle", "raycast": False},
         "children": [{"name": "Icon", "ui": {"anchor": "center", "rect": [0, 0, 52, 52]}, "image": {"color": "#ffffff", "sprite": "cross", "raycast": False}}]},
        {"name": "Reason", "ui": {"anchor": "top", "rect": [0, 164, 480, 40]}, "text": text("The crops will wait. Try again!", 26, "#5a3510")},
        wide_button("Restart", "top", [0, 222, 300, 72], "#3f9d2a", "#1e5e12", "restart", "TRY AGAIN", ["RestartBtn_Call", "LevelRestart"], size=30),
        wide_button("Home", "top", [0, 306, 220, 58], "#c0392b", "#7a1f16", "home", "HOME", ["HomeBtn_Call", "LevelHome"], size=24),
    ])]),
    # The advert break draws over the other panels: home is pressed on them too.
    panel("AdPanel", "#05070ae8", [
        {"name": "Badge", "ui": {"anchor": "center", "rect": [0, -70, 90, 44]}, "image": {"color": "#f39c12", "sprite": "round"}, "text": text("AD", 26, "#ffffff")},
        {"name": "Title", "ui": {"anchor": "center", "rect": [0, 0, 700, 60]}, "text": text("Advertisement", 44, "#ffffff")},
        {"name": "Note", "ui": {"anchor": "center", "rect": [0, 56, 700, 40]}, "text": text("Your game continues in a moment", 24, "#b8c4cc")}]),
    panel("LoadingPanel", "#2f6b1f", [
        {"name": "Sun", "ui": {"anchor": "center", "rect": [0, -150, 150, 150]}, "image": {"color": "#ffd84a", "sprite": "circle", "raycast": False}},
        {"name": "Title", "ui": {"anchor": "center", "rect": [0, -30, 800, 100]}, "text": text("FURROW", 86, "#ffffff", shadow=True)},
        {"name": "Bar", "ui": {"anchor": "center", "rect": [0, 80, 520, 28]}, "image": {"color": "#00000060", "sprite": "round", "raycast": False}, "children": [
            {"name": "Fill", "ui": {"anchor": "stretch", "rect": [0, 0, -8, -8]}, "image": {"color": "#ffd84a", "sprite": "round", "fill": 0.7, "raycast": False}}]},
        {"name": "Note", "ui": {"anchor": "center", "rect": [0, 130, 700, 40]}, "text": text("Back to the farm office...", 26, "#e6f2d8")}]),
]

hud = {"name": "Hud", "canvas": {"sortOrder": 0},
       "components": [
           {"type": "GameUI", "PausePanel": "@Hud/PausePanel", "FailedPanel": "@Hud/FailedPanel", "CompletePanel": "@Hud/CompletePanel",
            "AdPanel": "@Hud/AdPanel", "LoadingPanel": "@Hud/LoadingPanel", "ControlsBtns": "@Hud/ControlsBtns", "AllAudioSource": "@Audio",
            "fadeout": "@Hud/Fade", "GUITEXT": "@Hud/Instruction", "LevelText": "@Hud/LevelPill/Number",
            "RequiredField": [f"@Hud/Briefing/Tip{i + 1}" for i in range(7)],
            "sound1": "@Audio/Ambience1", "sound2": "@Audio/Ambience2", "sound3": "@Audio/Ambience3",
            "Ins_Corvane": "@Hud/InstructionPopup", "GuideArrow": "@Hud/GuideArrow", "Gameplayesounds": "@Audio/LevelSounds"},
           {"type": "DrivingButtons"}, {"type": "Dashboard", "SpeedText": "@Hud/ControlsBtns/Dashboard/Speed", "EngineText": "@Hud/ControlsBtns/Dashboard/Engine"},
           {"type": "TimerTest", "levelTime": "@Hud/TimePill/Time", "levelNo": "@Hud/PausePanel/Card/Level/Number",
            "HitCounttext": "@Hud/HitsPill/Hits", "levelcointext": "@Hud/CoinPill/Coins"},
           {"type": "FirebaseCall"},
       ],
       "children": hud_children}

audio = {"name": "Audio", "children": [
    {"name": "Ambience1", "active": False, "audio": {"clip": "farm-ambience-1", "loop": True, "volume": 0.6, "playOnAwake": True}},
    {"name": "Ambience2", "active": False, "audio": {"clip": "farm-ambience-2", "loop": True, "volume": 0.6, "playOnAwake": True}},
    {"name": "Ambience3", "active": False, "audio": {"clip": "farm-ambience-3", "loop": True, "volume": 0.6, "playOnAwake": True}},
    {"name": "LevelSounds", "active": False, "children": [
        {"name": "Stream", "audio": {"clip": "water", "loop": True, "volume": 0.25, "playOnAwake": True}}]},
]}

scene = {
    "scene": "GamePlay",
    "materials": materials,
    "render": {"sky": "#6fb3ef", "horizon": "#e4f1ff", "ambient": "#7c8590", "fog": "#cfe2f2", "fogStart": 160, "fogEnd": 520,
               "sun": [-0.45, -1, -0.35], "sunColor": "#fff3da"},
    "objects": [
        {"name": "GameHandler", "components": [{"type": "GameHandler",
            "levels": [f"@Levels/Level{n}" for n in LEVELS], "Truck1": "@Vehicles/Truck1", "Truck2": "@Vehicles/Truck2", "Truck3": "@Vehicles/Truck3",
            "Environment": "@Environment", "flagMaterials": ["$flag-pak", "$flag-ind", "$flag-bang", "$flag-braz", "$flag-nep"],
            "MeshFlag": "@Environment/Flags/FlagPole1/Cloth", "MeshFlag1": "@Environment/Flags/FlagPole2/Cloth", "MeshFlag2": "@Environment/Flags/FlagPole3/Cloth"}]},
        {"name": "Environment", "active": False, "children": env},
        vehicles,
        {"name": "Levels", "children": levels},
        {"name": "ChaseCamera", "components": [{"type": "ChaseCamera"}], "camera": {"fov": 60, "depth": 0, "far": 900}},
        audio,
        hud,
    ],
}

def compact(node, depth=0):
    """One line for a short object or list, else one member a line: readable diffs at a modest size."""
    flat = json.dumps(node, separators=(", ", ": "))
    if len(flat) + depth * 2 <= 150 or not isinstance(node, (dict, list)):
        return flat
    pad, inner = "  " * depth, "  " * (depth + 1)
    if isinstance(node, dict):
        items = [f"{inner}{json.dumps(k)}: {compact(v, depth + 1)}" for k, v in node.items()]
        return "{\n" + ",\n".join(items) + "\n" + pad + "}"
    items = [inner + compact(v, depth + 1) for v in node]
    return "[\n" + ",\n".join(items) + "\n" + pad + "]"

with open(OUT, "w") as f:
    f.write(compact(scene))
    f.write("\n")
print("wrote", OUT)

import json, os
OUT = "content/prefabs"
os.makedirs(OUT, exist_ok=True)

def r(v): return [round(x, 3) for x in v]

def box(name, pos, size, mat, shape="box", rot=None):
    o = {"name": name, "pos": r(pos)}
    if rot: o["rot"] = r(rot)
    o["mesh"] = {"shape": shape, "material": mat, "size": r(size)}
    return o

def wheel(name, pos, dia, width, tyre="vehicle-tyre", rim="vehicle-rim"):
    # Cylinders stand along Y; a quarter turn about Z lays the axle along X.
    return {"name": name, "pos": r(pos), "rot": [0, 0, 90], "meshes": [
        {"shape": "cylinder", "material": tyre, "size": r([dia, width, dia])},
        {"shape": "cylinder", "material": rim, "size": r([dia * 0.55, width + 0.02, dia * 0.55])},
        {"shape": "cylinder", "material": "vehicle-dark-steel", "size": r([dia * 0.18, width + 0.06, dia * 0.18])}]}

def wheels(prefix, x, y, z, dia, width, rim):
    return [wheel(prefix + "L", (-x, y, z), dia, width, rim=rim), wheel(prefix + "R", (x, y, z), dia, width, rim=rim)]

def model(name, parts):
    return {"name": name, "tag": "Untagged", "children": parts}

def tractor1():
    red, dark = "vehicle-red", "vehicle-dark-steel"
    p = [
        box("Chassis", (0, 0.78, 0.25), (0.62, 0.34, 2.7), dark),
        box("Hood", (0, 1.18, 0.75), (0.78, 0.62, 1.75), red),
        box("HoodTop", (0, 1.52, 0.75), (0.6, 0.08, 1.7), red),
        box("Grille", (0, 1.13, 1.64), (0.66, 0.52, 0.05), "vehicle-grille"),
        box("LampL", (-0.24, 1.5, 1.64), (0.14, 0.14, 0.06), "vehicle-lamp", "sphere"),
        box("LampR", (0.24, 1.5, 1.64), (0.14, 0.14, 0.06), "vehicle-lamp", "sphere"),
        box("Exhaust", (0.22, 1.95, 1.15), (0.09, 0.75, 0.09), dark, "cylinder"),
        box("Gearbox", (0, 1.0, -0.6), (0.7, 0.6, 0.9), red),
        box("Platform", (0, 1.3, -0.95), (1.2, 0.06, 0.8), dark),
        box("Seat", (0, 1.55, -1.0), (0.48, 0.12, 0.45), "vehicle-seat"),
        box("SeatBack", (0, 1.8, -1.22), (0.48, 0.45, 0.08), "vehicle-seat"),
        box("Column", (0, 1.65, -0.35), (0.06, 0.5, 0.06), dark, "cylinder", rot=(-30, 0, 0)),
        box("SteeringWheel", (0, 1.9, -0.48), (0.38, 0.04, 0.38), "vehicle-tyre", "cylinder", rot=(-30, 0, 0)),
        box("FenderL", (-0.8, 1.62, -0.85), (0.5, 0.07, 1.35), red),
        box("FenderR", (0.8, 1.62, -0.85), (0.5, 0.07, 1.35), red),
        box("FenderSideL", (-0.56, 1.3, -0.85), (0.04, 0.6, 1.1), red),
        box("FenderSideR", (0.56, 1.3, -0.85), (0.04, 0.6, 1.1), red),
        box("RearAxle", (0, 0.78, -0.85), (1.5, 0.16, 0.16), dark),
        box("FrontAxle", (0, 0.42, 1.2), (1.05, 0.12, 0.14), dark),
        box("Drawbar", (0, 0.55, -1.55), (0.16, 0.08, 0.5), dark),
    ]
    p += wheels("RearWheel", 0.82, 0.76, -0.85, 1.52, 0.42, "vehicle-rim-cream")
    p += wheels("FrontWheel", 0.55, 0.38, 1.2, 0.76, 0.24, "vehicle-rim-cream")
    return model("tractor-1-model", p)

def tractor2():
    blue, dark = "vehicle-blue", "vehicle-dark-steel"
    p = [
        box("Chassis", (0, 0.95, 0.3), (0.8, 0.4, 3.6), dark),
        box("Hood", (0, 1.42, 1.05), (0.98, 0.9, 2.1), blue),
        box("HoodTop", (0, 1.9, 0.95), (0.84, 0.1, 1.9), blue),
        box("Grille", (0, 1.35, 2.11), (0.86, 0.7, 0.05), "vehicle-grille"),
        box("Ballast", (0, 0.95, 2.35), (0.9, 0.45, 0.4), dark),
        box("LampL", (-0.36, 1.75, 2.11), (0.18, 0.1, 0.05), "vehicle-lamp"),
        box("LampR", (0.36, 1.75, 2.11), (0.18, 0.1, 0.05), "vehicle-lamp"),
        box("Exhaust", (0.42, 2.45, 0.1), (0.11, 1.1, 0.11), dark, "cylinder"),
        box("CabBase", (0, 1.55, -0.6), (1.35, 0.35, 1.5), blue),
        box("CabGlass", (0, 2.38, -0.6), (1.3, 1.32, 1.45), "vehicle-glass"),
        box("PostFL", (-0.66, 2.38, 0.12), (0.07, 1.32, 0.07), dark),
        box("PostFR", (0.66, 2.38, 0.12), (0.07, 1.32, 0.07), dark),
        box("PostRL", (-0.66, 2.38, -1.32), (0.07, 1.32, 0.07), dark),
        box("PostRR", (0.66, 2.38, -1.32), (0.07, 1.32, 0.07), dark),
        box("Roof", (0, 3.1, -0.6), (1.5, 0.14, 1.7), blue),
        box("RoofLampL", (-0.5, 3.1, 0.27), (0.16, 0.08, 0.05), "vehicle-lamp"),
        box("RoofLampR", (0.5, 3.1, 0.27), (0.16, 0.08, 0.05), "vehicle-lamp"),
        box("Beacon", (0.5, 3.24, -1.1), (0.14, 0.14, 0.14), "vehicle-beacon", "cylinder"),
        box("FenderL", (-1.0, 2.0, -0.6), (0.62, 0.08, 1.6), blue),
        box("FenderR", (1.0, 2.0, -0.6), (0.62, 0.08, 1.6), blue),
        box("FrontFenderL", (-0.85, 1.25, 1.45), (0.42, 0.06, 0.9), blue),
        box("FrontFenderR", (0.85, 1.25, 1.45), (0.42, 0.06, 0.9), blue),
        box("RearAxle", (0, 0.86, -0.6), (1.8, 0.2, 0.2), dark),
        box("FrontAxle", (0, 0.56, 1.45), (1.5, 0.16, 0.18), dark),
        box("Linkage", (0, 0.7, -1.7), (0.9, 0.12, 0.5), dark),
        box("Drawbar", (0, 0.6, -1.75), (0.16, 0.08, 0.55), dark),
    ]
    p += wheels("RearWheel", 1.0, 0.86, -0.6, 1.72, 0.56, "vehicle-rim-grey")
    p += wheels("FrontWheel", 0.86, 0.56, 1.45, 1.12, 0.4, "vehicle-rim-grey")
    return model("tractor-2-model", p)

def rig3():
    y, dark = "vehicle-yellow", "vehicle-dark-steel"
    p = [
        box("FrontFrame", (0, 1.15, 1.7), (1.1, 0.5, 2.6), dark),
        box("RearFrame", (0, 1.15, -1.7), (1.1, 0.5, 2.6), dark),
        box("Joint", (0, 1.15, 0.0), (0.6, 0.6, 0.6), dark, "cylinder"),
        box("EngineHood", (0, 1.95, 1.9), (1.55, 1.1, 2.5), y),
        box("HoodTop", (0, 2.55, 1.85), (1.35, 0.12, 2.3), y),
        box("Grille", (0, 1.9, 3.16), (1.35, 0.9, 0.05), "vehicle-grille"),
        box("Bumper", (0, 1.15, 3.25), (1.9, 0.3, 0.25), dark),
        box("LampL", (-0.55, 2.35, 3.16), (0.22, 0.12, 0.05), "vehicle-lamp"),
        box("LampR", (0.55, 2.35, 3.16), (0.22, 0.12, 0.05), "vehicle-lamp"),
        box("Exhaust", (0.55, 3.3, 1.2), (0.14, 1.3, 0.14), dark, "cylinder"),
        box("CabBase", (0, 1.95, -0.2), (1.7, 0.9, 1.7), y),
        box("CabGlass", (0, 3.05, -0.2), (1.6, 1.3, 1.6), "vehicle-glass"),
        box("PostFL", (-0.8, 3.05, 0.6), (0.08, 1.3, 0.08), dark),
        box("PostFR", (0.8, 3.05, 0.6), (0.08, 1.3, 0.08), dark),
        box("PostRL", (-0.8, 3.05, -1.0), (0.08, 1.3, 0.08), dark),
        box("PostRR", (0.8, 3.05, -1.0), (0.08, 1.3, 0.08), dark),
        box("Roof", (0, 3.78, -0.2), (1.85, 0.16, 1.9), y),
        box("Beacon", (-0.6, 3.94, -0.8), (0.16, 0.16, 0.16), "vehicle-beacon", "cylinder"),
        box("RearBody", (0, 1.85, -1.9), (1.55, 0.8, 2.1), y),
        box("FuelTank", (0, 1.3, -0.2), (1.5, 0.4, 0.8), dark),
        box("FenderFL", (-1.3, 2.05, 1.75), (0.85, 0.08, 1.9), y),
        box("FenderFR", (1.3, 2.05, 1.75), (0.85, 0.08, 1.9), y),
        box("FenderRL", (-1.3, 2.05, -1.75), (0.85, 0.08, 1.9), y),
        box("FenderRR", (1.3, 2.05, -1.75), (0.85, 0.08, 1.9), y),
        box("FrontAxle", (0, 0.95, 1.75), (2.2, 0.24, 0.24), dark),
        box("RearAxle", (0, 0.95, -1.75), (2.2, 0.24, 0.24), dark),
        box("Drawbar", (0, 0.75, -3.1), (0.2, 0.1, 0.6), dark),
    ]
    p += wheels("FrontWheel", 1.3, 0.95, 1.75, 1.9, 0.72, "vehicle-rim-yellow")
    p += wheels("RearWheel", 1.3, 0.95, -1.75, 1.9, 0.72, "vehicle-rim-yellow")
    return model("rig-3-model", p)

def harvester():
    g, y, dark = "vehicle-green", "vehicle-yellow", "vehicle-dark-steel"
    p = [
        box("Body", (0, 2.2, -0.6), (2.5, 2.3, 4.6), g),
        box("BodyStripe", (0, 1.3, -0.6), (2.52, 0.18, 4.62), y),
        box("GrainTank", (0, 3.75, -1.2), (2.3, 0.8, 2.6), g),
        box("TankRim", (0, 4.18, -1.2), (2.36, 0.08, 2.66), y),
        box("CabBase", (0, 3.35, 1.05), (1.6, 0.3, 1.5), g),
        box("CabGlass", (0, 4.1, 1.05), (1.55, 1.2, 1.45), "vehicle-glass"),
        box("Roof", (0, 4.77, 1.05), (1.75, 0.14, 1.7), g),
        box("Beacon", (0.6, 4.92, 0.6), (0.16, 0.16, 0.16), "vehicle-beacon", "cylinder"),
        box("LampL", (-0.5, 4.7, 1.92), (0.22, 0.1, 0.05), "vehicle-lamp"),
        box("LampR", (0.5, 4.7, 1.92), (0.22, 0.1, 0.05), "vehicle-lamp"),
        box("Feeder", (0, 1.45, 2.2), (1.3, 0.8, 1.4), g),
        box("HeaderFloor", (0, 0.55, 3.3), (5.6, 0.14, 1.5), y),
        box("HeaderBack", (0, 1.0, 2.6), (5.6, 0.9, 0.16), y),
        box("HeaderEndL", (-2.75, 0.85, 3.25), (0.1, 0.7, 1.4), y),
        box("HeaderEndR", (2.75, 0.85, 3.25), (0.1, 0.7, 1.4), y),
        box("DividerL", (-2.75, 0.55, 4.15), (0.22, 0.6, 0.22), y, "cone", rot=(90, 0, 0)),
        box("DividerR", (2.75, 0.55, 4.15), (0.22, 0.6, 0.22), y, "cone", rot=(90, 0, 0)),
        box("Cutterbar", (0, 0.5, 4.05), (5.4, 0.05, 0.12), dark),
        box("Auger", (0, 0.8, 3.0), (0.45, 5.3, 0.45), y, "cylinder", rot=(0, 0, 90)),
        box("ReelArmL", (-2.6, 1.55, 3.0), (0.08, 0.08, 1.5), y),
        box("ReelArmR", (2.6, 1.55, 3.0), (0.08, 0.08, 1.5), y),
        box("ReelShaft", (0, 1.5, 3.55), (0.12, 5.2, 0.12), dark, "cylinder", rot=(0, 0, 90)),
    ]
    # The reel: bats on a ring around the shaft.
    import math
    for i in range(6):
        a = i * math.pi / 3
        p.append(box(f"ReelBat{i}", (0, 1.5 + 0.5 * math.sin(a), 3.55 + 0.5 * math.cos(a)), (5.1, 0.05, 0.14), "vehicle-red-bat"))
    for i in range(3):
        x = -1.8 + 1.8 * i
        p.append(box(f"ReelSpider{i}", (x, 1.5, 3.55), (1.0, 0.04, 1.0), y, "cylinder", rot=(0, 0, 90)))
    p += [
        box("AugerTube", (-1.9, 3.6, -0.4), (0.28, 3.2, 0.28), y, "cylinder", rot=(0, 0, 75)),
        box("Spout", (-3.35, 3.95, -0.4), (0.35, 0.5, 0.35), y),
        box("Exhaust", (0.8, 4.5, -2.3), (0.14, 1.0, 0.14), dark, "cylinder"),
        box("Chopper", (0, 1.3, -3.1), (1.8, 0.7, 0.5), dark),
        box("Ladder", (-1.0, 2.3, 1.75), (0.35, 2.0, 0.05), dark),
        box("FrontAxle", (0, 0.9, 0.8), (2.8, 0.24, 0.24), dark),
        box("RearAxle", (0, 0.55, -2.4), (2.2, 0.18, 0.18), dark),
    ]
    p += wheels("FrontWheel", 1.45, 0.9, 0.8, 1.8, 0.65, "vehicle-rim-yellow")
    p += wheels("RearWheel", 1.15, 0.55, -2.4, 1.1, 0.42, "vehicle-rim-yellow")
    return model("harvester-model", p)

def dump(obj, path):
    # One part per line keeps the files readable and their diffs small.
    kids = obj.get("children", [])
    head = {k: v for k, v in obj.items() if k != "children"}
    s = json.dumps(head)[:-1]
    if kids:
        s += ', "children": [\n' + ",\n".join("    " + json.dumps(k) for k in kids) + "\n  ]"
    s += "}\n"
    with open(path, "w") as f: f.write(s)

if __name__ == "__main__":
    for m in (tractor1(), tractor2(), rig3(), harvester()):
        dump(m, f"{OUT}/{m['name']}.prefab.json")

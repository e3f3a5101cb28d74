import json, math, os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from gen_models import box, wheel, wheels, dump, OUT

def engine_audio(volume=0.6):
    return {"name": "Engine", "audio": {"clip": "engine", "loop": True, "volume": volume, "playOnAwake": True}}

def drivable(name, model, mass, collider, tow, cam, tuning, extra_colliders=(), steered=("FrontWheelL", "FrontWheelR")):
    comps = [dict({"type": "VehicleController"}, **tuning, EngineSound="@~/Engine", TowPoint="@~/TowPoint",
                  SteeredWheels=["@~/Model/" + w for w in steered])]
    for c in extra_colliders:
        comps.append({"type": "BoxCollider", "Center": c[0], "Size": c[1]})
    return {"name": name, "tag": "Untagged",
            "body": {"kinematic": False, "drag": 0, "angularDrag": 0, "mass": mass},
            "collider": {"center": collider[0], "size": collider[1], "trigger": False},
            "components": comps,
            "children": [
                {"name": "Model", "prefab": model},
                {"name": "TowPoint", "pos": tow},
                {"name": "CamTarget", "pos": cam},
                engine_audio()]}

def towed(name, mass, collider, hitch, axle, max_angle, parts, zone_size=(1.4, 1.6, 1.4)):
    return {"name": name, "tag": "Untagged",
            "body": {"kinematic": False, "drag": 2, "angularDrag": 2, "mass": mass},
            "collider": {"center": collider[0], "size": collider[1], "trigger": False},
            "components": [{"type": "Hitch", "HitchPoint": hitch, "AxlePoint": axle, "MaxAngle": max_angle}],
            "children": [
                {"name": "Model", "children": parts},
                {"name": "HitchZone", "pos": hitch, "collider": {"center": [0, 0, 0], "size": list(zone_size), "trigger": True}}]}

dark = "vehicle-dark-steel"

def trolley():
    p = [
        box("Bed", (0, 1.05, 0), (2.0, 0.14, 3.7), "vehicle-wood"),
        box("Frame", (0, 0.92, 0), (1.2, 0.14, 3.5), dark),
        box("SideL", (-0.97, 1.4, 0), (0.06, 0.56, 3.7), "vehicle-red"),
        box("SideR", (0.97, 1.4, 0), (0.06, 0.56, 3.7), "vehicle-red"),
        box("Front", (0, 1.4, 1.82), (2.0, 0.56, 0.06), "vehicle-red"),
        box("Tailgate", (0, 1.4, -1.82), (2.0, 0.56, 0.06), "vehicle-red"),
        box("Drawbar", (0, 0.7, 2.35), (0.12, 0.1, 1.1), dark, rot=(-12, 0, 0)),
        box("Eye", (0, 0.55, 2.9), (0.16, 0.06, 0.16), dark, "cylinder"),
        box("Axle", (0, 0.45, 0), (2.2, 0.12, 0.12), dark),
        box("MudguardL", (-1.1, 1.0, 0), (0.28, 0.05, 1.0), dark),
        box("MudguardR", (1.1, 1.0, 0), (0.28, 0.05, 1.0), dark),
        box("LampL", (-0.85, 1.1, -1.86), (0.14, 0.08, 0.03), "vehicle-beacon"),
        box("LampR", (0.85, 1.1, -1.86), (0.14, 0.08, 0.03), "vehicle-beacon"),
    ]
    p += wheels("Wheel", 1.1, 0.45, 0, 0.9, 0.3, "vehicle-rim-grey")
    return towed("trolley", 1200, ([0, 1.1, 0], [2.4, 1.2, 3.8]), [0, 0.55, 2.9], [0, 0, 0], 80, p)

def plough(name):
    p = [
        box("Headstock", (0, 0.9, 0.9), (0.9, 0.7, 0.15), "vehicle-orange"),
        box("Beam", (0.35, 0.75, -0.2), (0.16, 0.16, 2.5), "vehicle-orange", rot=(0, 20, 0)),
        box("Drawbar", (0, 0.55, 1.15), (0.12, 0.1, 0.5), dark),
    ]
    for i in range(4):
        z = 0.55 - i * 0.55
        x = -0.55 + i * 0.4
        p.append(box(f"Leg{i}", (x, 0.5, z), (0.08, 0.5, 0.08), dark))
        p.append(box(f"Board{i}", (x + 0.12, 0.22, z - 0.1), (0.5, 0.35, 0.06), "vehicle-steel", rot=(0, 40, 15)))
        p.append(box(f"Share{i}", (x, 0.06, z + 0.1), (0.12, 0.05, 0.3), "vehicle-steel", "cone", rot=(90, 0, 0)))
    p.append(wheel("DepthWheel", (1.0, 0.3, -1.35), 0.6, 0.18, rim="vehicle-rim-grey"))
    return towed(name, 800, ([0.2, 0.6, -0.3], [2.0, 1.1, 2.6]), [0, 0.55, 1.4], [0, 0, -0.4], 60, p)

def seeder():
    p = [
        box("Hopper", (0, 1.35, 0), (2.8, 0.8, 1.0), "vehicle-green"),
        box("HopperLid", (0, 1.78, 0), (2.9, 0.08, 1.1), "vehicle-yellow"),
        box("Frame", (0, 0.75, 0), (3.0, 0.14, 0.9), dark),
        box("Drawbar", (0, 0.6, 1.1), (0.8, 0.1, 1.4), dark),
        box("Bar", (0, 0.45, -0.6), (3.0, 0.1, 0.1), dark),
    ]
    for i in range(9):
        x = -1.35 + i * 0.3375
        p.append(box(f"Tube{i}", (x, 0.7, -0.35), (0.05, 0.7, 0.05), "vehicle-tyre", "cylinder"))
        p.append(box(f"Disc{i}", (x, 0.22, -0.6), (0.4, 0.03, 0.4), "vehicle-steel", "cylinder", rot=(0, 0, 90)))
    p += wheels("Wheel", 1.6, 0.4, 0, 0.8, 0.25, "vehicle-rim-yellow")
    return towed("seeder", 1000, ([0, 1.0, 0], [3.4, 1.7, 1.4]), [0, 0.55, 1.8], [0, 0, 0], 60, p)

def sprayer():
    p = [
        box("Tank", (0, 1.35, 0.2), (1.5, 2.4, 1.5), "vehicle-tank", "cylinder", rot=(90, 0, 0)),
        box("TankLid", (0, 2.1, 0.5), (0.45, 0.1, 0.45), "vehicle-dark-steel", "cylinder"),
        box("Chassis", (0, 0.7, 0), (1.1, 0.16, 3.2), dark),
        box("Drawbar", (0, 0.6, 1.95), (0.12, 0.1, 1.1), dark),
        box("Mast", (0, 1.3, -1.45), (1.2, 1.2, 0.12), dark),
        box("BoomL", (-3.3, 1.0, -1.5), (5.4, 0.1, 0.1), "vehicle-yellow"),
        box("BoomR", (3.3, 1.0, -1.5), (5.4, 0.1, 0.1), "vehicle-yellow"),
        box("BoomTrussL", (-3.3, 1.25, -1.5), (5.2, 0.05, 0.05), "vehicle-yellow"),
        box("BoomTrussR", (3.3, 1.25, -1.5), (5.2, 0.05, 0.05), "vehicle-yellow"),
        box("Axle", (0, 0.55, -0.3), (2.0, 0.12, 0.12), dark),
    ]
    for i in range(12):
        x = -5.6 + i * (11.2 / 11)
        p.append(box(f"Nozzle{i}", (x, 0.85, -1.5), (0.05, 0.2, 0.05), "vehicle-tyre"))
    p += wheels("Wheel", 1.05, 0.55, -0.3, 1.1, 0.3, "vehicle-rim-grey")
    return towed("sprayer", 1400, ([0, 1.2, 0], [2.3, 2.0, 3.4]), [0, 0.55, 2.5], [0, 0, -0.3], 70, p)

def hand_tool():
    p = [
        box("Tray", (0, 0.55, 0.05), (0.6, 0.25, 0.9), "vehicle-green"),
        box("HandleL", (-0.28, 0.6, -0.6), (0.04, 0.04, 1.1), "vehicle-wood", rot=(-12, 0, 0)),
        box("HandleR", (0.28, 0.6, -0.6), (0.04, 0.04, 1.1), "vehicle-wood", rot=(-12, 0, 0)),
        box("Tine0", (-0.15, 0.15, 0.2), (0.04, 0.3, 0.04), "vehicle-steel"),
        box("Tine1", (0.15, 0.15, 0.2), (0.04, 0.3, 0.04), "vehicle-steel"),
        box("Leg", (0, 0.25, -0.3), (0.4, 0.3, 0.04), dark),
    ]
    p.append(wheel("Wheel", (0, 0.22, 0.62), 0.44, 0.1, rim="vehicle-rim-grey"))
    return towed("hand-tool", 40, ([0, 0.45, 0], [0.7, 0.8, 1.5]), [0, 0.5, 1.0], [0, 0, 0.6], 60, p, zone_size=(0.8, 1.2, 0.8))

vehicles = [
    drivable("tractor-1", "tractor-1-model", 2800, ([0, 1.0, 0.0], [2.0, 2.0, 3.4]), [0, 0.55, -1.85], [0, 1.2, 0],
             {"TopSpeed": 22, "ReverseTopSpeed": 9, "Acceleration": 2.2, "BrakeDeceleration": 5.5, "Wheelbase": 2.05,
              "FixedAxle": -0.85, "MaxSteerAngle": 38, "SteerRate": 75}),
    drivable("tractor-2", "tractor-2-model", 5200, ([0, 1.6, 0.25], [2.6, 3.2, 4.5]), [0, 0.6, -2.05], [0, 1.5, 0],
             {"TopSpeed": 32, "ReverseTopSpeed": 12, "Acceleration": 2.6, "BrakeDeceleration": 6, "Wheelbase": 2.05,
              "FixedAxle": -0.6, "MaxSteerAngle": 40, "SteerRate": 80}),
    drivable("rig-3", "rig-3-model", 11000, ([0, 1.9, 0.0], [3.3, 3.8, 6.8]), [0, 0.75, -3.45], [0, 2.0, 0],
             {"TopSpeed": 36, "ReverseTopSpeed": 12, "Acceleration": 1.9, "BrakeDeceleration": 5, "Wheelbase": 3.5,
              "FixedAxle": 0, "MaxSteerAngle": 36, "SteerRate": 60, "RollingResistance": 0.9}),
    drivable("harvester", "harvester-model", 15000, ([0, 2.45, -0.5], [2.9, 4.9, 5.6]), [0, 0.6, -3.4], [0, 2.5, 0],
             {"TopSpeed": 18, "ReverseTopSpeed": 7, "Acceleration": 1.2, "BrakeDeceleration": 4, "Wheelbase": 3.2,
              "FixedAxle": 0.8, "MaxSteerAngle": 35, "SteerRate": 50, "RollingResistance": 1.2},
             extra_colliders=[([0, 0.95, 3.35], [5.7, 1.4, 1.6])], steered=("RearWheelL", "RearWheelR")),
]
for v in vehicles + [trolley(), plough("plough"), plough("plow"), seeder(), sprayer(), hand_tool()]:
    dump(v, f"{OUT}/{v['name']}.prefab.json")

def fence():
    p = [box("PostA", (-1.95, 0.6, 0), (0.12, 1.2, 0.12), "wood-dark"),
         box("PostB", (1.95, 0.6, 0), (0.12, 1.2, 0.12), "wood-dark"),
         box("RailTop", (0, 1.0, 0), (4.0, 0.12, 0.06), "wood"),
         box("RailLow", (0, 0.55, 0), (4.0, 0.12, 0.06), "wood")]
    return {"name": "proving-fence", "tag": "Untagged", "collider": {"center": [0, 0.6, 0], "size": [4.0, 1.2, 0.3], "trigger": False},
            "children": p}

def patch():
    return {"name": "proving-patch", "tag": "Untagged",
            "mesh": {"shape": "box", "material": "soil-dry", "size": [2.6, 0.06, 2.6], "offset": [0, 0.03, 0]},
            "collider": {"center": [0, 0.5, 0], "size": [2.6, 1.0, 2.6], "trigger": True},
            "components": [{"type": "PatchMarker", "Touched": "$vehicle-patch-touched"}]}

for v in (fence(), patch()):
    dump(v, f"{OUT}/{v['name']}.prefab.json")

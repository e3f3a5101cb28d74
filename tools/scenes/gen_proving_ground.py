import json
scene = {
  "scene": "ProvingGround",
  "render": {"sky": "#6fb3ef", "horizon": "#e4f1ff", "ambient": "#7c8590", "fog": "#cfe2f2", "fogStart": 90, "fogEnd": 320,
             "sun": [-0.45, -1, -0.3], "sunColor": "#fff3dc"},
  "objects": [
    {"name": "Ground", "mesh": {"shape": "plane", "material": "grass", "size": [240, 1, 240], "static": True}},
    {"name": "Track", "pos": [0, 0.01, 0], "mesh": {"shape": "plane", "material": "dirt-road", "size": [8, 1, 96], "static": True}},
    {"name": "Fences", "children": [
      {"name": "North", "pos": [-48, 0, 50], "generate": {"row": {"prefab": "proving-fence", "count": 25, "step": [4, 0, 0]}}},
      {"name": "South", "pos": [-48, 0, -50], "generate": {"row": {"prefab": "proving-fence", "count": 25, "step": [4, 0, 0]}}},
      {"name": "West", "pos": [-50, 0, -48], "rot": [0, -90, 0], "generate": {"row": {"prefab": "proving-fence", "count": 25, "step": [4, 0, 0]}}},
      {"name": "East", "pos": [50, 0, -48], "rot": [0, -90, 0], "generate": {"row": {"prefab": "proving-fence", "count": 25, "step": [4, 0, 0]}}}]},
    {"name": "Wall", "pos": [0, 0, 32], "mesh": {"shape": "box", "material": "vehicle-concrete", "size": [16, 1.6, 0.6], "offset": [0, 0.8, 0], "static": True},
     "collider": {"center": [0, 0.8, 0], "size": [16, 1.6, 0.6], "trigger": False}},
    {"name": "Patches", "pos": [-10.5, 0, 4], "generate": {"grid": {"prefab": "proving-patch", "rows": 3, "cols": 8, "step": [3, 3]}}},
    {"name": "Tractor", "prefab": "tractor-1", "tag": "Player", "pos": [0, 0, -20]},
    {"name": "Trolley", "prefab": "trolley", "pos": [0, 0, -27]},
    {"name": "Plough", "prefab": "plough", "pos": [14, 0, -22], "rot": [0, 180, 0]},
    {"name": "Seeder", "prefab": "seeder", "pos": [-14, 0, -22], "rot": [0, 180, 0]},
    {"name": "Harvester", "prefab": "harvester", "pos": [-24, 0, 14], "rot": [0, 60, 0]},
    {"name": "ChaseCamera", "pos": [0, 4, -28], "camera": {"fov": 60, "depth": 0, "far": 700}, "components": [{"type": "ChaseCamera"}]},
    {"name": "Canvas", "canvas": {"sortOrder": 0}, "children": [
      {"name": "Hud", "ui": {"anchor": "stretch", "rect": [0, 0, 0, 0]}, "components": [{"type": "DrivingButtons"}, {"type": "Dashboard"}]},
      {"name": "Help", "ui": {"anchor": "top-left", "rect": [20, 16, 620, 60]},
       "text": {"text": "W/S or arrows drive, A/D steer, Space brakes, E engine, C camera. Back into the trolley to hitch it.",
                "size": 20, "color": "#ffffff", "align": "left", "shadow": True}}]}
  ]
}
with open("content/scenes/ProvingGround.scene.json", "w") as f:
    f.write("{\n")
    f.write('  "scene": "ProvingGround",\n')
    f.write('  "render": ' + json.dumps(scene["render"]) + ',\n')
    f.write('  "objects": [\n' + ",\n".join("    " + json.dumps(o) for o in scene["objects"]) + "\n  ]\n}\n")

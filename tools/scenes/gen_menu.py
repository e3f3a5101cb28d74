import json, math

GREEN, GREEN_D = "#3f9b35", "#235c1d"
GOLD, GOLD_D = "#f7b32b", "#a86a00"
RED, RED_D = "#d2493a", "#7d2219"
BLUE, BLUE_D = "#3a7fc4", "#1f4c7a"
CREAM, CREAM_D = "#fff6df", "#d8b77a"
INK, INK_SOFT = "#4a3218", "#7a6040"
WHITE = "#ffffff"
COIN = "#ffc93c"
DIM = "#0b1a0880"
HEADER = "#2f7a29"

CLICK = {"target": "@Menu/Effects", "call": "Play"}

def cmd(c): return {"target": "@Menu", "call": "SelectionMethod_Call", "arg": c}
def op(o, target="@Menu"): return {"target": target, "call": o}
def show(path): return {"target": path, "call": "Show"}
def hide(path): return {"target": path, "call": "Hide"}

def el(name, anchor, rect, children=None, active=True, **extra):
    o = {"name": name, "ui": {"anchor": anchor, "rect": rect}}
    if not active: o["active"] = False
    o.update(extra)
    if children: o["children"] = children
    return o

def label(name, anchor, rect, text, size=28, color=WHITE, align="center", shadow=False, wrap=False):
    return el(name, anchor, rect, text={"text": text, "size": size, "color": color, "align": align, "wrap": wrap, "shadow": shadow})

def image(name, anchor, rect, color, sprite="round", outline=None, raycast=False, children=None, active=True, fill=None):
    img = {"color": color, "sprite": sprite, "raycast": raycast}
    if outline: img["outline"] = outline
    if fill is not None: img["fill"] = fill
    return el(name, anchor, rect, children=children, active=active, image=img)

STYLES = {
    "green": (GREEN, GREEN_D, WHITE), "gold": (GOLD, GOLD_D, "#3b2400"), "red": (RED, RED_D, WHITE),
    "blue": (BLUE, BLUE_D, WHITE), "cream": (CREAM, CREAM_D, INK), "grey": ("#9a9486", "#5e5a50", WHITE),
}

def button(name, anchor, rect, text, calls, style="green", size=30, back=False, interactable=True, icon=None,
           children=None, active=True, text_offset=0):
    fill, edge, ink = STYLES[style]
    kids = []
    if icon:
        h = rect[3]
        tint = COIN if icon == "coin" else WHITE if style != "cream" else INK
        kids.append(image("Icon", "left", [h * 0.25, 0, h * 0.6, h * 0.6], tint, icon))
        text_offset = h * 0.3
    if text:
        kids.append(label("Label", "stretch", [text_offset, 0, -text_offset * 2 if text_offset else 0, 0], text, size, ink,
                          shadow=style not in ("cream", "gold")))
    kids += children or []
    o = el(name, anchor, rect, children=kids, active=active,
           image={"color": fill, "sprite": "round", "outline": edge},
           button={"back": back, "interactable": interactable, "onClick": calls + [CLICK]})
    return o

def card(name, anchor, rect, title=None, children=None, header=HEADER, active=True):
    kids = []
    if title:
        kids.append(image("Header", "stretch-top", [0, 0, 0, 64], header, children=[
            label("Title", "stretch", [0, 0, 0, 0], title, 34, WHITE, shadow=True)]))
    kids += children or []
    return image(name, anchor, rect, CREAM, "round", outline=CREAM_D, raycast=True, children=kids, active=active)

def panel(name, children, active=False, dim=False, switch=True):
    o = {"name": name, "ui": {"anchor": "stretch", "rect": [0, 0, 0, 0]}}
    if dim: o["image"] = {"color": DIM, "sprite": "", "raycast": True}
    if not active: o["active"] = False
    if switch: o["components"] = [{"type": "PanelSwitch"}]
    o["children"] = children
    return o

def title_banner(text, y=78):
    return image("Heading", "top", [0, y, 560, 66], "#2f7a29e6", "round", outline="#1c4d18", children=[
        label("Text", "stretch", [0, 0, 0, 0], text, 38, WHITE, shadow=True)])

# ---------------------------------------------------------------- panels

menu_panel = panel("MenuPanel", [
    label("Title", "top-left", [70, 92, 520, 110], "FURROW", 104, "#ffd75e", "left", shadow=True),
    label("Subtitle", "top-left", [76, 196, 520, 40], "Tractor farming on your own land", 26, WHITE, "left", shadow=True),
    button("Play", "top-left", [70, 262, 380, 88], "Play", [cmd("play")], "gold", 44, icon="play"),
    button("Controls", "top-left", [70, 368, 380, 64], "Controls", [hide("@Menu/MenuPanel"), show("@Menu/ControlsPanel")], "green", 30, icon="wheel"),
    button("Settings", "top-left", [70, 450, 380, 64], "Settings", [cmd("setting")], "green", 30, icon="gear"),
    button("Exit", "top-left", [70, 532, 380, 64], "Exit", [cmd("exit")], "red", 30, back=True, icon="cross"),
    button("RateUs", "bottom-left", [70, -28, 180, 50], "Rate us", [cmd("rateus")], "cream", 22, icon="star"),
    button("MoreGames", "bottom-left", [262, -28, 200, 50], "More games", [cmd("more")], "cream", 22, icon="play"),
    button("Privacy", "bottom-left", [474, -28, 180, 50], "Privacy", [cmd("policy")], "cream", 22),
    button("OtherGame", "bottom-right", [-24, -28, 300, 50], "Try Orchard Run", [op("Ad")], "blue", 22, icon="star"),
], active=False)

VEHICLES = [
    ("Meadow 60", "The nimble all-rounder", [("Power", 0.45, "60 hp"), ("Speed", 0.55, "32 km/h"), ("Grip", 0.5, "Good")]),
    ("Ridgeback 110", "Pulls a plough uphill", [("Power", 0.75, "110 hp"), ("Speed", 0.65, "38 km/h"), ("Grip", 0.7, "Great")]),
    ("Titan Rig", "Big wheels, big jobs", [("Power", 1.0, "240 hp"), ("Speed", 0.8, "44 km/h"), ("Grip", 0.95, "Superb")]),
]

def spec_panel(i):
    name, line, stats = VEHICLES[i]
    rows = []
    for j, (stat, share, value) in enumerate(stats):
        y = 132 + j * 52
        rows += [
            label(f"{stat}Label", "top-left", [24, y, 110, 30], stat, 22, INK, "left"),
            image(f"{stat}Track", "top-left", [130, y + 6, 150, 18], "#e6d5ae", "round", children=[
                image("Fill", "stretch", [0, 0, 0, 0], GREEN, "round", fill=share)]),
            label(f"{stat}Value", "top-left", [288, y, 90, 30], value, 20, INK_SOFT, "left"),
        ]
    return card(f"S{i + 1}", "left", [40, 10, 380, 300], None, children=[
        image("Band", "stretch-top", [0, 0, 0, 96], HEADER, children=[
            label("Name", "top", [0, 12, 360, 44], name, 36, WHITE, shadow=True),
            label("Line", "top", [0, 56, 360, 30], line, 21, "#e8f5e0")]),
    ] + rows, active=(i == 0))

car_panel = panel("CarSelectionPanel", [
    title_banner("Choose your tractor"),
    button("Back", "top-left", [24, 78, 150, 56], "Back", [cmd("backfromselection")], "cream", 26, back=True, icon="arrow-left"),
    {"name": "Specs", "children": [spec_panel(i) for i in range(3)]},
    button("Left", "center", [-110, 40, 84, 84], "", [op("CarLeft_Btn")], "cream", icon=None,
           children=[image("Arrow", "center", [0, 0, 44, 44], INK, "arrow-left")]),
    button("Right", "center", [490, 40, 84, 84], "", [op("CarRight_Btn")], "cream",
           children=[image("Arrow", "center", [0, 0, 44, 44], INK, "arrow-right")]),
    image("PricePill", "bottom", [190, -116, 250, 56], "#2b2116d0", "round", outline=GOLD, children=[
        image("Coin", "left", [12, 0, 34, 34], COIN, "coin"),
        label("Price", "stretch", [18, 0, -40, 0], "Free $", 30, "#ffd75e", shadow=True)]),
    button("Buy", "bottom", [190, -40, 250, 64], "Buy", [op("BuyMethod")], "gold", 32, icon="coin", active=False),
    button("Start", "bottom-right", [-32, -40, 230, 64], "Next", [hide("@Menu/CarSelectionPanel"), show("@Menu/ModePanel")], "green", 32, icon="arrow-right"),
    button("FreeCoins", "bottom-left", [40, -40, 380, 64], "Watch: +1000 coins", [op("AdReward")], "blue", 26, icon="play"),
    image("Success", "top", [190, 160, 460, 84], "#2f7a29f0", "round", outline="#1c4d18", active=False, children=[
        image("Tick", "left", [18, 0, 44, 44], WHITE, "tick"),
        label("Text", "stretch", [30, 0, -70, 0], "Purchased! Enjoy the new ride.", 26, WHITE, shadow=True)]),
    image("NotEnough", "top", [190, 160, 460, 84], "#b8372af0", "round", outline="#6e1a12", active=False, children=[
        image("Cross", "left", [18, 0, 44, 44], WHITE, "cross"),
        label("Text", "stretch", [30, -12, -70, -40], "Not enough coins", 28, WHITE, shadow=True),
        label("Hint", "stretch", [30, 16, -70, -46], "Watch a video for 1000 coins", 20, "#ffe3dc")]),
])

def mode_card(name, x, title, line, sprite, colour, calls):
    return button(name, "center", [x, 30, 320, 330], "", calls, "cream", children=[
        image("Picture", "top", [0, 22, 276, 170], colour, "round", children=[
            image("Icon", "center", [0, 0, 110, 110], WHITE, sprite)]),
        label("Title", "top", [0, 206, 300, 46], title, 36, INK),
        label("Line", "top", [0, 256, 280, 56], line, 21, INK_SOFT, wrap=True)])

mode_panel = panel("ModePanel", [
    title_banner("Choose a mode"),
    button("Back", "top-left", [24, 78, 150, 56], "Back", [cmd("backfrommode"), hide("@Menu/ModePanel"), show("@Menu/CarSelectionPanel")], "cream", 26, back=True, icon="arrow-left"),
    mode_card("Story", -350, "Story", "Plough, sow and harvest across 12 levels", "play", "#3f9b35",
              [op("StoryMode"), hide("@Menu/ModePanel"), show("@Menu/LevelPanel")]),
    mode_card("Parking", 0, "Parking", "Back your rig into 12 tight yards", "wheel", "#3a7fc4",
              [op("ParkingMode"), hide("@Menu/ModePanel"), show("@Menu/ParkingLevelPanel")]),
    mode_card("FreeDrive", 350, "Free drive", "Roam the farm at your own pace", "star", "#e08a1c", [cmd("free")]),
])

def level_grid(prefix, mode_command, colour):
    buttons = []
    for n in range(1, 13):
        col, row = (n - 1) % 6, (n - 1) // 6
        x = -5 * 87 + col * 174
        y = -20 + row * 176
        kids = [label("Number", "top", [0, 14, 140, 70], str(n), 60, WHITE, shadow=True),
                label("Caption", "bottom", [0, -12, 140, 28], "Level", 20, "#eaf6e4")]
        b = {"name": f"Level{n}", "ui": {"anchor": "center", "rect": [x, y, 150, 150]},
             "image": {"color": colour, "sprite": "round", "outline": "#00000055"},
             "button": {"interactable": n == 1, "onClick": [cmd(f"level{n}"), cmd(mode_command), CLICK]},
             "children": kids}
        buttons.append(b)
    for n in range(2, 13):
        col, row = (n - 1) % 6, (n - 1) // 6
        buttons.append(image(f"Lock{n}", "center", [-5 * 87 + col * 174, -20 + row * 176, 150, 150], "#2b2418", "round", children=[
            image("Padlock", "center", [0, -8, 64, 64], "#ffd75e", "lock"),
            label("Hint", "bottom", [0, -12, 140, 26], f"Level {n}", 19, "#d9cfb8")]))
    return [image("Board", "center", [0, 68, 1100, 400], "#fff6dfe6", "round", outline=CREAM_D)] + buttons

def level_refs(panel_path):
    return ([f"{panel_path}/Grid/Level{n}" for n in range(2, 13)],
            [f"{panel_path}/Grid/Lock{n}" for n in range(2, 13)])

level_panel = panel("LevelPanel", [
    title_banner("Story levels"),
    button("Back", "top-left", [24, 78, 150, 56], "Back", [cmd("backfromlevel")], "cream", 26, back=True, icon="arrow-left"),
    {"name": "Grid", "children": level_grid("Story", "parking", "#3f9b35")},
])

pbtn, plock = level_refs("@Menu/ParkingLevelPanel")
parking_panel = panel("ParkingLevelPanel", [
    title_banner("Parking yards"),
    button("Back", "top-left", [24, 78, 150, 56], "Back", [hide("@Menu/ParkingLevelPanel"), cmd("backfromlevel")], "cream", 26, back=True, icon="arrow-left"),
    {"name": "Grid", "children": level_grid("Parking", "pickdrop", "#3a7fc4")},
])
parking_panel["components"].append({"type": "LevelLockImages", "LevelBtns": [p.replace("@Menu/ParkingLevelPanel", "@~") for p in pbtn],
                                    "LockImage": [p.replace("@Menu/ParkingLevelPanel", "@~") for p in plock]})

controls_panel = panel("ControlsPanel", [
    card("Card", "center", [0, 20, 700, 440], "Driving controls", children=[
        label("Hint", "top", [0, 84, 640, 34], "How do you want to steer in the fields?", 24, INK),
        button("Touch", "center", [-165, 22, 290, 170], "", [cmd("touch")], "green", children=[
            image("Icon", "top", [0, 22, 90, 90], WHITE, "pedal"),
            label("Label", "bottom", [0, -24, 270, 40], "Pedals and arrows", 26, WHITE, shadow=True)]),
        button("Steer", "center", [165, 22, 290, 170], "", [cmd("steer")], "blue", children=[
            image("Icon", "top", [0, 22, 90, 90], WHITE, "wheel"),
            label("Label", "bottom", [0, -24, 270, 40], "Steering wheel", 26, WHITE, shadow=True)]),
        button("Back", "bottom", [0, -22, 200, 52], "Back", [hide("@Menu/ControlsPanel"), show("@Menu/MenuPanel")], "cream", 24, back=True),
    ]),
])

def highlight(obj, watch, value):
    obj.setdefault("components", []).append({"type": "ChoiceHighlight", "Watch": watch, "Value": value})
    return obj

def setting_row(y, text):
    return label(text.replace(" ", ""), "top-left", [36, y, 150, 40], text, 26, INK, "left")

def slider(name, y, call, value_path):
    return {"name": name, "ui": {"anchor": "top-left", "rect": [190, y + 6, 390, 28]},
            "image": {"color": "#e6d5ae", "sprite": "round", "outline": CREAM_D},
            "slider": {"min": 0, "max": 1, "value": 1, "onChanged": [{"target": "@Menu", "call": call}]}}

FLAGS = [("pak", "flag-pak"), ("Ind", "flag-ind"), ("bang", "flag-bang"), ("braz", "flag-braz"), ("nep", "flag-nep")]

def toggle(name, x, y, text, command, style, active=True):
    return button(name, "top-left", [x, y, 190, 50], text, [cmd(command)], style, 24, active=active)

setting_panel = panel("SettingPanel", [
    card("Card", "center", [0, 16, 640, 580], "Settings", children=[
        setting_row(88, "Music"), slider("MusicSlider", 88, "VolumeSlider", None),
        setting_row(144, "Effects"), slider("EffectsSlider", 144, "SFXSLIDER", None),
        setting_row(204, "Sound"),
        toggle("SoundOn", 190, 200, "Sound: on", "soundon", "green"),
        toggle("SoundOff", 190, 200, "Sound: off", "soundoff", "grey", active=False),
        toggle("MusicOn", 400, 200, "Music: on", "musicon", "green"),
        toggle("MusicOff", 400, 200, "Music: off", "musicoff", "grey", active=False),
        setting_row(274, "Quality"),
        highlight(button("Low", "top-left", [190, 270, 124, 50], "Low", [op("LowQuality")], "cream", 24), "quality", 0),
        highlight(button("Medium", "top-left", [323, 270, 124, 50], "Medium", [op("MedQuality")], "cream", 24), "quality", 2),
        highlight(button("High", "top-left", [456, 270, 124, 50], "High", [op("HighQuality")], "cream", 24), "quality", 3),
        setting_row(352, "Flag"),
    ] + [
        highlight(button(f"Flag_{op_name}", "top-left", [190 + i * 80, 340, 70, 60], "", [op(op_name), op("FlagSelection")], "cream",
               children=[image("Flag", "center", [0, 0, 54, 36], WHITE, sprite)]), "flag", i)
        for i, (op_name, sprite) in enumerate(FLAGS)
    ] + [
        label("FlagHint", "top-left", [190, 404, 400, 30], "The flags in the yard show your pick", 19, INK_SOFT, "left"),
        button("Done", "bottom", [0, -26, 240, 60], "Done", [cmd("cont")], "green", 30, back=True, icon="tick"),
    ]),
])

quit_panel = panel("QuitPanel", [
    card("Card", "center", [0, 0, 540, 310], "Leave the farm?", header=RED, children=[
        label("Text", "top", [0, 96, 480, 70], "Your coins, tractors and levels are saved.", 25, INK, wrap=True),
        button("Yes", "bottom", [-120, -34, 200, 64], "Quit", [cmd("yes")], "red", 30),
        button("No", "bottom", [120, -34, 200, 64], "Stay", [cmd("no")], "green", 30, back=True),
    ]),
], dim=True, switch=False)

start_panel = panel("StartPanel", [
    card("Card", "center", [0, 10, 660, 430], "Welcome to Furrow!", children=[
        label("Text", "top", [0, 90, 580, 70], "Your farm is waiting. Here are some coins to get you going.", 26, INK, wrap=True),
        image("Gift", "top", [0, 178, 300, 96], "#2b2116", "round", outline=GOLD, children=[
            image("Coin", "left", [24, 0, 64, 64], COIN, "coin"),
            label("Amount", "stretch", [40, 0, -90, 0], "+500", 56, "#ffd75e", shadow=True)]),
        button("Go", "bottom", [0, -34, 320, 74], "Let's farm!", [op("GameStart")], "gold", 36, back=True, icon="play"),
    ]),
], active=True, dim=True, switch=False)

top_bar = {"name": "TopBar", "children": [
    image("CoinPill", "top-right", [-24, 72, 210, 54], "#2b2116d8", "round", outline=GOLD, children=[
        image("Coin", "left", [10, 0, 38, 38], COIN, "coin"),
        label("Coins", "stretch", [22, 0, -60, 0], "0$", 30, "#ffd75e", "right", shadow=True)])]}

ad_panel = panel("AdPanel", [
    card("Card", "center", [0, 0, 520, 200], "Advert", header=BLUE, children=[
        label("Text", "top", [0, 90, 470, 80], "A short advert is coming up. Thanks for supporting the farm!", 24, INK, wrap=True)]),
], dim=True, switch=False)

loading_panel = panel("LoadingPanel", [
    image("Backdrop", "stretch", [0, 0, 0, 0], "#1f3a1c", "", raycast=True),
    image("Field", "stretch-bottom", [0, 0, 0, 240], "#5b3d22", ""),
    image("Furrows", "stretch-bottom", [0, -40, 0, 16], "#4a321c", ""),
    image("Furrows2", "stretch-bottom", [0, -110, 0, 16], "#4a321c", ""),
    image("Furrows3", "stretch-bottom", [0, -180, 0, 16], "#4a321c", ""),
    label("Title", "top", [0, 150, 900, 120], "FURROW", 110, "#ffd75e", shadow=True),
    label("Tip", "top", [0, 290, 900, 40], "Tip: keep the plough down to till the whole field", 26, "#e8f5e0", shadow=True),
    image("Track", "top", [0, 370, 720, 30], "#0d1a0c", "round", outline="#ffd75e", children=[
        image("Bar", "stretch", [-8, 0, -16, -10], GOLD, "round", fill=0)]),
    label("Label", "top", [0, 412, 400, 36], "Loading 0%", 26, WHITE, shadow=True),
], dim=False, switch=False)
loading_panel["components"] = [{"type": "LoadingBar", "Bar": "@~/Track/Bar", "Label": "@~/Label"}]

menu_children = [
    {"name": "Music", "audio": {"clip": "menu-music", "loop": True, "volume": 1, "playOnAwake": True}},  # 0
    menu_panel,      # 1
    car_panel,       # 2
    mode_panel,      # 3
    setting_panel,   # 4
    level_panel,     # 5
    controls_panel,  # 6
    parking_panel,   # 7
    start_panel,     # 8
    quit_panel,
    top_bar,
    ad_panel,
    loading_panel,
    {"name": "Effects", "audio": {"clip": "click", "loop": False, "volume": 1, "playOnAwake": False}},
]

sbtn, slock = level_refs("@Menu/LevelPanel")
handler = {
    "type": "MenuUiHandler",
    "MenuPanel": "@Menu/MenuPanel", "CarSelectionPanel": "@Menu/CarSelectionPanel", "LevelPanel": "@Menu/LevelPanel",
    "SettingPanel": "@Menu/SettingPanel", "QuitPanel": "@Menu/QuitPanel", "LoadingPanel": "@Menu/LoadingPanel",
    "Env": "@Env", "AdPanel": "@Menu/AdPanel",
    "SoundOn": "@Menu/SettingPanel/Card/SoundOn", "SoundOff": "@Menu/SettingPanel/Card/SoundOff",
    "MusicOn": "@Menu/SettingPanel/Card/MusicOn", "MusicOff": "@Menu/SettingPanel/Card/MusicOff",
    "totalCoins": "@Menu/TopBar/CoinPill/Coins", "rotatespeed": 0.2,
    "left": "@Menu/CarSelectionPanel/Left", "right": "@Menu/CarSelectionPanel/Right",
    "StartBtn": "@Menu/CarSelectionPanel/Start", "purchase1": "@Menu/CarSelectionPanel/Buy",
    "CoinsCars": "@Menu/CarSelectionPanel/PricePill/Price",
    "notEnoughMsg": "@Menu/CarSelectionPanel/NotEnough", "successMsg": "@Menu/CarSelectionPanel/Success",
    "car1": "@Showroom/Car1", "car2": "@Showroom/Car2", "car3": "@Showroom/Car3",
    "specs": [f"@Menu/CarSelectionPanel/Specs/S{i}" for i in (1, 2, 3)],
    "volumeSlider": "@Menu/SettingPanel/Card/MusicSlider", "SFXSlider": "@Menu/SettingPanel/Card/EffectsSlider",
    "MusicVolume": "@Menu/Music", "SFXvolumeAudio": "@Menu/Effects",
    "flagMaterials": ["$flag-pak", "$flag-ind", "$flag-bang", "$flag-braz", "$flag-nep"],
    "MeshFlag": "@Env/Flags/Flag1/Cloth", "MeshFlag1": "@Env/Flags/Flag2/Cloth", "MeshFlag2": "@Env/Flags/Flag3/Cloth",
    "LevelBtns": sbtn, "LockImage": slock,
}

menu = {"name": "Menu", "canvas": {"sortOrder": 0}, "components": [handler], "children": menu_children}

# ---------------------------------------------------------------- 3D

STANDS = [(0.0, 1.0), (0.0, 1.2), (0.0, 1.55)]   # x of each vehicle's stand, camera distance scale
YAW = 145.0
FWD = (math.sin(math.radians(YAW)), 0.0, math.cos(math.radians(YAW)))

def r(v): return [round(a, 3) for a in v]

def car(i, prefab):
    sx = STANDS[i][0]
    stand = [sx, 0.25, 0.0]
    gone = [sx + FWD[0] * 14, 0.25, FWD[2] * 14]
    clip = lambda: {"loop": False, "keys": [{"t": 0, "pos": r(stand)}, {"t": 1.5, "pos": r(gone)}]}
    return {"name": f"Car{i + 1}", "prefab": prefab, "pos": r(stand), "rot": [0, YAW, 0], "active": i == 0,
            "animator": {"default": "idle", "clips": {"idle": {"loop": False, "keys": [{"t": 0, "pos": r(stand)}]},
                                                      "moveFrwd": clip(), "moveFrwd2": clip()}},
            "components": [{"type": "ShowroomModel"}]}

cam_poses = []
for i, (sx, s) in enumerate(STANDS):
    cam_poses.append({"name": f"CamPos{i + 1}", "pos": r([sx - 2.8 * s, 1.2 + 2.4 * s, -10 * s]), "rot": [10, 0, 0]})

showroom = {"name": "Showroom", "children": [
    car(0, "tractor-1-model"), car(1, "tractor-2-model"), car(2, "rig-3-model"),
    {"name": "CameraPoses", "children": cam_poses},
] + [
    {"name": "Stand", "pos": [0, 0, 0], "meshes": [
        {"shape": "cylinder", "material": "stone", "size": [9.0, 0.24, 9.0], "offset": [0, 0.12, 0], "static": True},
        {"shape": "cylinder", "material": "ui-gold", "size": [9.3, 0.12, 9.3], "offset": [0, 0.06, 0], "static": True},
        {"shape": "cylinder", "material": "white", "size": [9.6, 0.04, 9.6], "offset": [0, 0.02, 0], "static": True}]}
]}

camera = {"name": "ShowroomCamera", "pos": cam_poses[0]["pos"], "rot": [10, 0, 0], "camera": {"fov": 55, "far": 600},
          "components": [{"type": "GraphicsSetting", "CamPos": [f"@Showroom/CameraPoses/CamPos{i}" for i in (1, 2, 3)],
                          "specs": [f"@Menu/CarSelectionPanel/Specs/S{i}" for i in (1, 2, 3)]}]}

def box(name, pos, size, material, rot=None):
    o = {"name": name, "pos": r(pos), "mesh": {"shape": "box", "material": material, "size": r(size), "static": True}}
    if rot: o["rot"] = rot
    return o

def shape(name, kind, pos, size, material, rot=None):
    o = {"name": name, "pos": r(pos), "mesh": {"shape": kind, "material": material, "size": r(size), "static": True}}
    if rot: o["rot"] = rot
    return o

def barn(name, x, z, w, h, d, yaw=0):
    roof_pitch = 34
    half = w / 2
    slope = half / math.cos(math.radians(roof_pitch)) + 0.4
    rise = half * math.tan(math.radians(roof_pitch))
    parts = [
        box("Body", [0, h / 2, 0], [w, h, d], "barn-red"),
        box("RoofL", [-half / 2, h + rise / 2, 0], [slope, 0.35, d + 0.8], "roof", rot=[0, 0, roof_pitch]),
        box("RoofR", [half / 2, h + rise / 2, 0], [slope, 0.35, d + 0.8], "roof", rot=[0, 0, -roof_pitch]),
        box("Gable", [0, h + rise / 2 - 0.2, -d / 2 + 0.02], [w * 0.7, rise * 0.8, 0.1], "barn-red"),
        box("Door", [0, h * 0.38, -d / 2 - 0.05], [w * 0.38, h * 0.76, 0.12], "wood-dark"),
        box("DoorTrimTop", [0, h * 0.77, -d / 2 - 0.1], [w * 0.42, 0.22, 0.1], "white"),
        box("DoorTrimL", [-w * 0.2, h * 0.38, -d / 2 - 0.1], [0.22, h * 0.78, 0.1], "white"),
        box("DoorTrimR", [w * 0.2, h * 0.38, -d / 2 - 0.1], [0.22, h * 0.78, 0.1], "white"),
        box("DoorCrossA", [0, h * 0.38, -d / 2 - 0.12], [0.18, h * 0.86, 0.08], "white", rot=[0, 0, 38]),
        box("DoorCrossB", [0, h * 0.38, -d / 2 - 0.12], [0.18, h * 0.86, 0.08], "white", rot=[0, 0, -38]),
        box("Loft", [0, h + rise * 0.35, -d / 2 - 0.05], [w * 0.18, w * 0.14, 0.12], "white"),
        box("CornerL", [-half, h / 2, -d / 2], [0.25, h, 0.25], "white"),
        box("CornerR", [half, h / 2, -d / 2], [0.25, h, 0.25], "white"),
    ]
    return {"name": name, "pos": [x, 0, z], "rot": [0, yaw, 0], "children": parts}

def silo(name, x, z, d, h):
    return {"name": name, "pos": [x, 0, z], "children": [
        shape("Tower", "cylinder", [0, h / 2, 0], [d, h, d], "white"),
        shape("Band1", "cylinder", [0, h * 0.3, 0], [d + 0.08, 0.3, d + 0.08], "stone"),
        shape("Band2", "cylinder", [0, h * 0.65, 0], [d + 0.08, 0.3, d + 0.08], "stone"),
        shape("Dome", "sphere", [0, h, 0], [d + 0.1, d * 0.8, d + 0.1], "roof"),
    ]}

def tree(name, x, z, s=1.0, pine=False):
    if pine:
        return {"name": name, "pos": [x, 0, z], "children": [
            shape("Trunk", "cylinder", [0, 1.0 * s, 0], [0.45 * s, 2.0 * s, 0.45 * s], "bark"),
            shape("Low", "cone", [0, 3.0 * s, 0], [3.6 * s, 3.6 * s, 3.6 * s], "leaf"),
            shape("High", "cone", [0, 5.0 * s, 0], [2.6 * s, 3.0 * s, 2.6 * s], "grass-dark")]}
    return {"name": name, "pos": [x, 0, z], "children": [
        shape("Trunk", "cylinder", [0, 1.4 * s, 0], [0.5 * s, 2.8 * s, 0.5 * s], "bark"),
        shape("Crown", "sphere", [0, 3.8 * s, 0], [3.6 * s, 3.2 * s, 3.6 * s], "leaf"),
        shape("Crown2", "sphere", [0.9 * s, 3.2 * s, 0.5 * s], [2.4 * s, 2.2 * s, 2.4 * s], "grass-dark")]}

def fence(name, x0, x1, z, step=2.5):
    parts = []
    n = int((x1 - x0) / step) + 1
    for i in range(n):
        parts.append(box(f"Post{i}", [x0 + i * step, 0.6, z], [0.16, 1.2, 0.16], "wood"))
    mid = (x0 + x1) / 2
    parts.append(box("RailTop", [mid, 1.0, z], [x1 - x0, 0.1, 0.06], "white"))
    parts.append(box("RailLow", [mid, 0.55, z], [x1 - x0, 0.1, 0.06], "white"))
    return {"name": name, "children": parts}

def bale(name, x, z, yaw=0):
    return {"name": name, "pos": [x, 0.7, z], "rot": [0, yaw, 90], "meshes": [
        {"shape": "cylinder", "material": "hay", "size": [1.4, 1.3, 1.4], "static": True},
        {"shape": "cylinder", "material": "sand", "size": [1.0, 1.32, 1.0], "static": True}]}

def flag(name, x, z, yaw=0):
    return {"name": name, "pos": [x, 0, z], "rot": [0, yaw, 0], "children": [
        shape("Pole", "cylinder", [0, 3.0, 0], [0.12, 6.0, 0.12], "white"),
        shape("Knob", "sphere", [0, 6.05, 0], [0.22, 0.22, 0.22], "ui-gold"),
        {"name": "Cloth", "pos": [1.0, 5.2, 0], "mesh": {"shape": "cloth", "material": "flag-pak", "size": [2.0, 1.3, 1.0]}}]}

env = {"name": "Env", "active": False, "children": [
    {"name": "Ground", "mesh": {"shape": "plane", "material": "grass", "size": [400, 1, 400], "static": True}},
    {"name": "Yard", "pos": [6, 0.01, 14], "mesh": {"shape": "plane", "material": "dirt-road", "size": [34, 1, 12], "static": True}},
    {"name": "Lane", "pos": [0, 0.012, -6], "rot": [0, 35, 0], "mesh": {"shape": "plane", "material": "dirt-road", "size": [5, 1, 40], "static": True}},
    barn("Barn", 6, 26, 13, 7, 10),
    barn("Shed", 27, 22, 8, 4.5, 7, yaw=-12),
    silo("Silo", 16, 27, 4.4, 13),
    silo("Silo2", 20.5, 28, 3.4, 10),
    fence("FenceBack", -24, 46, 11),
    fence("FenceLeft", -24, -4, -12),
    {"name": "Field", "pos": [10, 0, 48], "children": [
        box(f"Row{i}", [0, 0.15, i * 2.2 - 10], [70, 0.3, 1.2], "soil" if i % 2 == 0 else "grass-light") for i in range(10)]},
    {"name": "Bales", "children": [bale("Bale1", -7, 14, 20), bale("Bale2", -5.4, 15.2, 0), bale("Bale3", 30, 14, -15),
                                  bale("Bale4", 31.5, 15.4, 10), bale("Bale5", 33, 13.5, 40),
                                  box("Square1", [-9, 0.45, 16], [1.8, 0.9, 1.0], "hay"),
                                  box("Square2", [-9, 1.35, 16], [1.8, 0.9, 1.0], "hay")]},
    {"name": "Trees", "children": [
        tree("Oak1", -16, 18, 1.3), tree("Oak2", -20, 30, 1.6), tree("Pine1", -11, 34, 1.3, True),
        tree("Oak3", 38, 28, 1.5), tree("Pine2", 44, 20, 1.2, True), tree("Oak4", 46, 38, 1.8),
        tree("Pine3", 0, 66, 1.8, True), tree("Oak5", 20, 70, 2.0), tree("Pine4", 34, 62, 1.6, True),
        tree("Oak6", -30, 52, 2.0), tree("Pine5", -14, 10, 1.0, True), tree("Oak7", 52, 10, 1.4)]},
    {"name": "Flags", "children": [flag("Flag1", 3.5, 8), flag("Flag2", 13.5, 8.5), flag("Flag3", 24.5, 8)]},
]}

scene = {
    "scene": "MainMenu",
    "materials": {
        "flag-pak": {"color": "#ffffff", "pattern": "flag-pak", "secondary": "#01411c"},
        "flag-ind": {"color": "#ff9933", "pattern": "flag-ind", "secondary": "#138808"},
        "flag-bang": {"color": "#006a4e", "pattern": "flag-bang", "secondary": "#f42a41"},
        "flag-braz": {"color": "#009c3b", "pattern": "flag-braz", "secondary": "#ffdf00"},
        "flag-nep": {"color": "#dc143c", "pattern": "flag-nep", "secondary": "#003893"},
    },
    "render": {"sky": "#5fa8ec", "horizon": "#f4ead6", "ambient": "#7d8592", "fog": "#dfe8ef", "fogStart": 70,
               "fogEnd": 320, "sun": [0.35, -1, 0.5], "sunColor": "#fff1d8"},
    "objects": [env, showroom, camera, menu],
}

out = "content/scenes/MainMenu.scene.json"
with open(out, "w") as f:
    json.dump(scene, f, indent=1)
    f.write("\n")
print("written", out)

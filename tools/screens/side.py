"""The café's sea and gate side (3xx to 5xx, 86x) and the small room (8xx): screens as data for make-screens.py.

Poses are an eye and what it looks at (a point, or the objects it is about), or framed on the subjects for the
hubs. Taps follow docs/walkthrough.md sections 2 and 3.2 to 3.3.
"""
from scenegen import RC, Eye, Frame, Screen, get_item, go, memo, script, send, set_item, unit

TITLE = "Sea and gate side of the café (3xx to 5xx, 86x) and the small room (8xx)"
CAFE, KOBEYA = "@room_cafe", "@room_kobeya_walls"

DOOR = "tobira_suiso"
GATES = ["ent_gateL", "ent_gateR"]
POTS = [f"Kobeya/kobeya_tako_pot{k}" for k in range(1, 5)]
POWER_BOX = ["Kobeya/kobeya_dengenBox", "Kobeya/kobeya_dengenBox_sideS", "Kobeya/kobeya_dengenBox_sideN",
             "kobeya_dengenBox_futa"]
DESK = ["Kobeya/kobeya_desk", "Kobeya/kobeya_desk_body"]
CABINET = "UmiObj/kame_iwa_cabinet"


def table(n):
    return [f"Cafe/cafe_table{n}_top", f"Cafe/cafe_table{n}_leg", f"Cafe/cafe_table{n}_cup1", f"Cafe/cafe_table{n}_cup2"]


def table_eye(room, n, side):
    """From the side of the hub that shows the table (side -1: from the west, +1: from the east), above its top."""
    x, _, z = room.box(f"Cafe/cafe_table{n}_top").centre
    return Eye((x + side * 1.2, 1.85, z), (x + side * 0.05, 0.84, z), 66)


def screens(room):
    glass = room.box("Cafe/mado_glass")
    # Seen from the café facing west, the left pane is the southern one (smaller z).
    panes = [glass.part((0, 0, k / 3), (1, 1, (k + 1) / 3)) for k in range(3)]
    bench = room.box("Cafe/mado_bench")
    win = Eye((-6.9, 1.25, 2.35), (-9.5, 1.15, 2.35), 58)
    bench_eye = Eye((-7.5, 1.35, 2.35), (-9.15, 0.4, 2.35), 64)
    door_eye = Eye((-7.5, 1.4, 9.8), (-7.5, 1.15, 7.43), 60)
    keyhole_eye = Eye((-6.85, 1.12, 7.95), (-7.05, 1.0, 7.43), 36)
    desk_eye = Eye((-7.85, 1.25, 5.1), (-8.2, 0.41, 5.1), 40)
    desk_drawer_open = room.box("Kobeya/kobeya_desk_hikidashi").moved((0.305, 0.0, 0.0))
    box_eye = Eye((-8.5, 1.45, 5.4), (-9.35, 1.4, 5.4), 40)
    dark = Eye((-6.5, 1.7, 6.5), (-8.3, 1.7, 4.9), 76)
    pots_eye = Eye((-7.6, 1.55, 5.6), (-5.5, 0.95, 5.6), 68)
    cabinet_eye = Eye((9.8, 1.25, 3.6), (11.37, 1.0, 3.6), 66)
    bell = lambda name: [f"UmiObj/yobirin_{name}", f"NoBakeStaticObj/yobirin_{name}_cover"]
    return [
        # ---- café hubs
        # The aquarium door faces the inner hall (+z): from the hall's west end the gates show down the hall on the
        # left, the door close by on the right.
        Screen(400, "Café facing the gates: the inner hall and the aquarium door of the small room.", L=200, R=501,
               frame=Frame(yaw=120, pitch=24, fov=105, fill=0.97, within=CAFE),
               pieces=[go("Gates", GATES, 750),
                       go("AquariumDoor", DOOR, 410, rules=[(32, 415)])]),
        Screen(501, "Café facing the sea wall: tables 3, 4 and 5, the sea key box; from E57 the open sea with the bells.",
               L=400, R=100,
               frame=Frame(yaw=range(95, 116, 5), pitch=range(0, 31, 2), fov=(65, 75, 85, 95), fill=0.97, within=CAFE, heights=(1.6, 2.95),
                           window=(-360, -640, 360, 790)),
               pieces=[go("Table3", table(3), 510),
                       go("Table4", table(4), 320),
                       go("Table5", table(5), 345),
                       go("SeaKeyBox", "BakeNoTokiDakeLightStatic/wall_umi/umi_keybox", 180, disable=57),
                       go("SeaSchool", "@fish_school", 580, enable=57),
                       go("SeaTurtleRock", "UmiObj/kame_iwa", 860, enable=57),
                       # The dolphin at its hint pose, from its coming (E77) until it leaves with the doors (E78); it
                       # comes only once the sea is open (E57), so it never shares the key box's taps.
                       go("Dolphin", "@iruka_hint", 591, enable=57, between=(77, 78)),
                       go("DolphinBell", bell("iruka") + ["UmiObj/yobirin_iruka_post"], 521, enable=57)]),

        # ---- the fish window, the bench, the tables
        # The fish go on the back step out to the café, not when the screen is left: a screen is let go after the
        # next one has arrived, so a leave step would hide the fish that a pane has just set out.
        Screen(300, "The fish window: the circle, triangle and square fish bob behind the glass; the bench below.",
               B=200, pose=win, start=(RC, "DispMadoSakana"), backmsg=(RC, "UnDispMadoSakana"),
               pieces=[go("PaneLeft", panes[0], 310),
                       go("PaneMiddle", panes[1], 311),
                       go("PaneRight", panes[2], 313),
                       go("Bench", ["Cafe/mado_bench", "Cafe/mado_bench_lid"], 305, rules=[(9, 306)])]),
        Screen(310, "The left pane: circle, triangle and square fish stand apart.", B=300,
               pose=Eye((-9.05, 1.3, 1.883), (-11.9, 1.2, 2.2), 32), start=(RC, "SetPosScreen310MadoSakana")),
        Screen(311, "The middle pane.", B=300, pose=Eye((-9.05, 1.3, 2.35), (-11.9, 1.2, 2.35), 32),
               start=(RC, "SetPosScreen311MadoSakana")),
        Screen(313, "The right pane.", B=300, pose=Eye((-9.05, 1.3, 2.817), (-11.9, 1.2, 2.5), 32),
               start=(RC, "SetPosScreen313MadoSakana")),
        Screen(305, "The window bench: three shape wheels.", B=300, pose=bench_eye,
               pieces=[unit("UnitShikakeZukei3", "UnitShikakeZukei3", "Cafe/mado_bench_lid", 9, move=306,
                            m_Ango=[2, 0, 1])]),
        Screen(306, "The window bench open: the recipe memo and the pufferfish box.", B=300, pose=bench_eye,
               start=("Hiraki1", "OpenHiraki"),
               pieces=[memo("Memo", bench.part((0, 1, 0.1), (0.6, 1, 0.42)), 10),
                       get_item("GetPukuPukuBox", bench.part((0, 1, 0.58), (0.6, 1, 0.9)), "PUKUPUKU_BOX", 11)]),
        Screen(320, "Table 4.", B=501, pose=table_eye(room, 4, -1),
               pieces=[script("Screen320", [("OnWaffleButton", "Table", "Cafe/cafe_table4_top")])]),
        Screen(345, "Table 5: the soda bottle.", B=501, pose=table_eye(room, 5, -1),
               pieces=[get_item("GetWater", "Cafe/cafe_table5_top", "WATER", 13)]),
        Screen(510, "Table 3.", B=501, pose=table_eye(room, 3, -1),
               pieces=[script("Screen510", [("OnWaffleButton", "Table", "Cafe/cafe_table3_top")])]),
        Screen(520, "Table 1.", B=200, pose=table_eye(room, 1, 1),
               pieces=[script("Screen520", [("OnWaffleButton", "Table", "Cafe/cafe_table1_top")])]),

        # ---- the bells and the aquarium door
        Screen(406, "The turtle's bell.", B=860, pose=Eye((9.55, 1.3, 3.0), "UmiObj/yobirin_kame", 45),
               pieces=[script("Screen406", [("OnBellButton", "Bell", bell("kame"))])]),
        Screen(521, "The dolphin's bell.", B=501, pose=Eye((9.55, 1.3, -6.5), "UmiObj/yobirin_iruka", 45),
               pieces=[script("Screen521", [("OnBellButton", "Bell", bell("iruka"))])]),
        Screen(410, "The aquarium door from the inner hall: its fish tank with four bubble columns against a scale.",
               B=400, pose=Eye((-7.5, 1.4, 9.3), "tobira_suiso/tobira_suiso_tank", 60),
               pieces=[go("LockPanel", "tobira_suiso/tobira_suiso_panel", 411)]),
        Screen(411, "The aquarium door's four height switches and its keyhole.", B=410,
               pose=Eye((-7.47, 1.25, 9.1), (-7.47, 1.02, 7.44), 64),
               pieces=[script("Screen411", [(f"OnSwitchButton{k}", f"Switch{k}", f"tobira_suiso/tobira_suiso_switch{k}")
                                             for k in range(1, 5)] +
                              [("OnKeyButton", "Keyhole", "tobira_suiso/tobira_suiso_keyhole")])]),
        Screen(412, "The silver key is refused (cinema).", cinema=True, pose=keyhole_eye, end=(RC, "FailedSilverKey")),
        Screen(413, "The silver key is accepted (cinema).", cinema=True, pose=keyhole_eye, end=(RC, "UseSilverKey")),
        Screen(414, "The key has turned: the door opens (cinema).", cinema=True, pose=door_eye,
               end=(RC, "OpenTobiraSuiso")),
        Screen(415, "The aquarium door open: the doorway into the small room.", B=400,
               pose=Eye((-7.2, 1.6, 9.8), (-7.6, 1.05, 6.0), 60),
               pieces=[go("Doorway", "tobira_suiso/tobira_suiso_frame", 800)]),

        # ---- the sea
        # Behind the risen wall the café opens to y 5 over x 8..10.1.
        Screen(500, "The sea revealed behind the risen wall (cinema).", cinema=True,
               pose=Eye((-1.0, 1.9, -2.2), (14.0, 2.8, -1.2), 75), end=(RC, "UnDispYobirinKameCover")),
        Screen(580, "The sea: the fish school's path above the coral.", B=501,
               # Framed on the school's path, so that its six fish read in their order as they pass.
               pose=Eye((7.2, 1.6, 1.15), "@fish_school_path", 72),
               save=[89], start=("SakanaController", "LoopSakana"), leave=("SakanaController", "StopLoopSakana")),
        Screen(585, "The turtle is called (cinema).", cinema=True, pose=Eye((8.2, 2.0, 2.4), (11.3, 3.4, 3.3), 66),
               save=[79], end=(RC, "DispHintKame")),
        Screen(586, "The turtle shows its shell.", B=860, pose=Eye((9.2, 3.0, 3.33), "@kame_hint", 58)),
        Screen(590, "The dolphin is called (cinema).", cinema=True, pose=Eye((8.0, 1.8, -4.8), (13.4, 3.2, -8.5), 64),
               end=(RC, "DispIruka")),
        # The room rebuild stops the dolphin's bubble loop: each of its screens starts it again on arrival.
        Screen(591, "The dolphin has come and blows its bubbles.", B=501, start=(RC, "DispIrukaHintLoop"),
               pose=Eye((7.6, 2.2, -6.05), (13.5, 3.75, -6.05), 70),
               pieces=[go("Dolphin", "@iruka_hint", 592),
                       go("Bubbles", "@iruka_bubbles", 593)]),
        Screen(592, "The dolphin, close.", B=591, start=(RC, "DispIrukaHintLoop"), pose=Eye((9.9, 2.9, -6.9), "@iruka_hint", 40)),
        Screen(593, "The bubbles rising above the dolphin.", B=591, start=(RC, "DispIrukaHintLoop"),
               pose=Eye((9.9, 3.7, -4.8), (13.7, 4.9, -4.82), 42)),
        Screen(860, "The sea by the turtle rock: the rock with its cabinet, the turtle's bell.", B=501,
               pose=Eye((8.0, 1.7, 4.6), (11.2, 1.05, 3.2), 60),
               pieces=[go("TurtleBell", bell("kame") + ["UmiObj/yobirin_kame_post"], 406),
                       go("RockCabinet", CABINET, 865, rules=[(81, 866)])]),
        Screen(865, "The rock cabinet: eighteen lamp buttons.", B=860, pose=cabinet_eye,
               pieces=[unit("UnitShikakeSwitchOshi18", "UnitShikakeSwitchOshi18", CABINET, 81, gate=80, move=867,
                            m_Kaito="100001011110011110")]),
        Screen(866, "The rock cabinet open: the pocket watch.", B=860, pose=cabinet_eye, start=("Hiraki6", "OpenHiraki"),
               pieces=[get_item("GetKaityuTokei", CABINET, "KAITYU_TOKEI", 82)]),
        Screen(867, "The turtle swims off (cinema).", cinema=True, pose=Eye((8.4, 2.1, 2.0), (11.09, 3.4, 3.33), 66),
               start=(RC, "UnDispKame"), next=(866, 1.0)),

        # ---- the small room
        # From the north-east corner by the door the whole room fits: pots on the left, poster and shadow digits
        # ahead, desk, lamp and power box on the right.
        Screen(800, "The small room: desk with the lamp, poster, power box, octopus pots.", B=415,
               pose=Eye((-5.3, 2.4, 7.3), (-7.35, 0.95, 4.5), 100),
               pieces=[go("Poster", "Kobeya/kobeya_poster", 802),
                       # The drawer body: the lamp stands on the desk's top.
                       go("Desk", "Kobeya/kobeya_desk_body", 805, rules=[(33, 806)]),
                       # The lamp's shade and stem: its foot stands on the desk.
                       go("Lamp", [room.own("kobeya_light"), room.box("kobeya_light/kobeya_light_stem")], 815).above(),
                       go("ShadowWall", "NoBakeStaticObj/kobeya_shadow_suji", 816, enable=62),
                       go("PowerBox", POWER_BOX, 810, rules=[(36, 812)]),
                       go("Pots", POTS, 855)]),
        Screen(802, "The poster: three crabs, one octopus, four starfish.", B=800,
               pose=Eye((-7.0, 1.65, 6.3), "Kobeya/kobeya_poster", 52)),
        Screen(805, "The desk abacus.", B=800, pose=desk_eye,
               pieces=[unit("UnitShikakeSoroban5x3", "UnitShikakeSoroban5x3", "Kobeya/kobeya_soroban", 33, move=806,
                            m_Ango=[3, 1, 4])]),
        # The drawer where it stands open (its opener slides it out 0.305 towards the room), the memo in it: the
        # desk's own view left the open drawer at the frame's top edge and the memo's area on the bare desk.
        Screen(806, "The desk drawer open: the power-box memo.", B=800,
               pose=Eye((-7.95, 1.1, 5.1), desk_drawer_open.centre, 40), start=("Hikidashi4", "OpenHikidashi"),
               pieces=[memo("Memo", desk_drawer_open, 34)]),
        Screen(810, "The power box: five levers.", B=800, pose=box_eye,
               pieces=[unit("UnitShikakeSwitch5", "UnitShikakeSwitch5", POWER_BOX, 35, gate=34, move=811,
                            m_Ango=[1, 3, 1, 1, 3])]),
        Screen(811, "The power box opens (cinema).", cinema=True, pose=box_eye, save=[36], end=(RC, "OpenDengenBoxFuta")),
        Screen(812, "The light switch inside the power box; the light is on.", B=800,
               pose=Eye((-8.85, 1.45, 5.4), "kobeya_switch", 40),
               pieces=[script("Screen812", [("OnSwitchButton", "Switch", "kobeya_switch")])]),
        Screen(881, "The small room in the dark: a small angler-fish light glows.", B=812, pose=dark,
               start=(RC, "DispAnkoLightSmall"), backmsg=(RC, "UnDispKurayami"),
               pieces=[go("AnglerFish", ["KurayamiCameraGrp/anko", "KurayamiCameraGrp/anko_light_small"], 883),
                       script("screen881", [("OnSwitchButton", "Switch", "kobeya_switch")])]),
        Screen(883, "The angler fish lights up: green, red and blue fish glow on the wall.", B=881, pose=dark,
               save=[37], start=(RC, "DispAnkoLight"), end=(RC, "UnDispAnkoLightSmall")),
        Screen(815, "The desk lamp: its socket and pull cord.", B=800, pose=Eye((-7.6, 1.0, 5.5), (-8.5, 0.72, 5.5), 50),
               pieces=[set_item("SetLight", "set_item_light", "LIGHT", 61),
                       send("PullCord", "kobeya_light/kobeya_light_stem", "TentoKobeyaLight", needs_event=61)]),
        Screen(816, "The south wall with the lamp's shadow digits.", B=800,
               pose=Eye((-5.85, 1.55, 6.3), "NoBakeStaticObj/kobeya_shadow_suji", 44)),
        # Facing east, the left pair stands at the larger z.
        Screen(855, "The octopus pots.", B=800, pose=pots_eye,
               pieces=[script("Screen855", [("OnLeftButton", "LeftPots", POTS[2:]), ("OnRightButton", "RightPots", POTS[:2])])]),
        Screen(856, "The octopuses out: the left pair.", B=855, pose=Eye((-6.75, 1.4, 6.0), POTS[2:], 50)),
        Screen(857, "The octopuses out: the right pair.", B=855, pose=Eye((-6.75, 1.4, 5.2), POTS[:2], 50)),
    ]

"""The café hall facing the back wall and the west wall (1xx, 2xx): screens as data for tools/make-screens.py.

Moves and messages follow docs/walkthrough.md section 3.2. Close views aim at their subject from a direction
(Aim: yaw 180 faces the back wall, -z; 270 the west wall, -x; 90 the sea wall, +x); the hubs are framed on the
things they lead to.
"""
from scenegen import RC, Aim, Frame, Pose, Screen, get_item, go, script, unit

TITLE = "Café hall, screens 100 to 299"
CAFE, KOBEYA = "@room_cafe", "@room_kobeya_walls"
# The back wall's clues stand in one row: framed above the move arrows, which 3:4 screens bring in to x 310.
ABOVE_ARROWS = (-540, 110, 540, 790)

BACK, WEST, EAST = 180.0, 270.0, 90.0

GLASSES = [f"NoBakeStaticObj/cafe_glass{k}" for k in range(1, 5)]
GLASS_TABLE = ["Cafe/cafe_glass_table_top", "Cafe/cafe_glass_table_body"] + GLASSES
TREASURE_BOX = ["BakeNoTokiDakeLightStatic/cafe_counter_gate/cafe_takarabako", "BakeNoTokiDakeLightStatic/cafe_counter_gate/cafe_takarabako_futa"]
COUNTER_GATE = "BakeNoTokiDakeLightStatic/cafe_counter_gate"
BOARDING_GATE = "ent_tojoguti"
CARD_WALL = "Cafe/card_wall_board"
SHELF_A = "Cafe/cafe_tanaA"
SHOWCASE = ["Cafe/cake_showcase", "Cafe/cake_showcase_glass"]
COIN_BOX = ["Cafe/ent_coin_box"] + [f"NoBakeStaticObj/ent_coin_box_circle{k}" for k in range(1, 6)]
SEA_KEY_BOX = "BakeNoTokiDakeLightStatic/wall_umi/umi_keybox"
WALL_SHELF = ["Cafe/cafe_wall_tana", "Cafe/cafe_wall_tana_hiraki"]
KITCHEN_DOOR = "kitchen_door/kitchen_door_board"
SOCKET = "kitchen_door/kitchen_door_socket"
WINDOW = ["Cafe/mado_frame_top", "Cafe/mado_frame_bottom", "Cafe/mado_glass"]


def table(n):
    return [f"Cafe/cafe_table{n}_top", f"Cafe/cafe_table{n}_leg", f"Cafe/cafe_table{n}_cup1", f"Cafe/cafe_table{n}_cup2"]


def card(suit, way):
    return f"Cafe/card_{suit}_{way}"


def screens(room):
    drawer1, drawer3 = "Cafe/cafe_tanaA_hikidashi1", "cafe_tanaA_hikidashi/cafe_tanaA_hikidashi3_front"
    # Drawer 1 where it stands open (its opener slides it out 0.26): its screen frames it there, not where it is shut.
    drawer1_open = room.box(drawer1).moved((0.0, 0.0, 0.26))
    coin_box = room.box("Cafe/ent_coin_box").centre
    s = [
        # ---- hubs
        # The back wall is 15 m of clues from the glass table to the coin box: in an upright frame they can only
        # make a row across it, however the camera stands.
        Screen(100, "Café facing the back wall: glass table, card wall, counter with the treasure box, shelf A, "
                    "cake showcase, coin box; the boarding gate once it has turned.", L=501, R=200,
               frame=Frame(yaw=BACK, pitch=range(10, 36), fov=(75, 80, 85), fill=0.97, within=CAFE, heights=(1.6, 2.95),
                           window=ABOVE_ARROWS),
               pieces=[go("GlassTable", GLASS_TABLE, 265),
                       go("TreasureBox", TREASURE_BOX, 131, disable=76, rules=[(30, 132)]).above(),
                       go("CardWall", CARD_WALL, 120),
                       go("Showcase", SHOWCASE, 151),
                       go("ShelfA", SHELF_A, 150),
                       go("CoinBox", COIN_BOX, 169, rules=[(54, 170), (55, 172), (57, 175)]),
                       go("BoardingGate", BOARDING_GATE, 191, enable=76, rules=[(78, 193)])]),
        Screen(200, "Café facing the west wall: tables 1 and 2, the fish window, the wall shelf, the kitchen door.",
               L=100, R=400,
               frame=Frame(yaw=265, pitch=12, fov=65, fill=0.97, within=CAFE),
               pieces=[go("Table1", table(1), 520),
                       go("Table2", table(2), 205),
                       go("Window", WINDOW, 300),
                       go("WallShelf", WALL_SHELF, 225, rules=[(38, 226)]),
                       go("KitchenDoor", KITCHEN_DOOR, 230, rules=[(41, 233)])]),

        # ---- the card wall and its close-ups (the card answer's camera rows)
        Screen(120, "The card wall: eight cards, each suit upright and upside down.", B=100, save=[29],
               pose=Aim(CARD_WALL, BACK, 0.0, 1.6, fill=0.9),
               pieces=[go("Card121", card("dia", "up"), 121),
                       go("Card122", card("dia", "down"), 122),
                       go("Card123", [card("spade", "up"), card("spade", "down")], 123),
                       go("Card124", [card("heart", "down"), card("clover", "down")], 124),
                       go("Card125", [card("heart", "up"), card("clover", "up")], 125)]),
        Screen(121, "The upright diamond.", B=120, pose=Aim(card("dia", "up"), BACK, 0.0, 0.25, fill=0.7)),
        Screen(122, "The inverted diamond.", B=120, pose=Aim(card("dia", "down"), BACK, 0.0, 0.25, fill=0.7)),
        Screen(123, "Both spades.", B=120, pose=Aim([card("spade", "up"), card("spade", "down")], BACK, 0.0, 0.25, fill=0.5)),
        Screen(124, "The inverted heart and clover.", B=120,
               pose=Aim([card("heart", "down"), card("clover", "down")], BACK, 0.0, 0.6, fill=0.85)),
        Screen(125, "The upright heart and clover.", B=120,
               pose=Aim([card("heart", "up"), card("clover", "up")], BACK, 0.0, 0.6, fill=0.85)),

        # ---- the treasure box on the counter gate
        Screen(131, "The treasure box: four letter wheels.", B=100, pose=Aim(TREASURE_BOX, BACK, 20.0, 0.5, fill=0.75),
               pieces=[unit("ShikakeTrump", "ShikakeTrump", TREASURE_BOX, 30, gate=[28, 29], move=134)]),
        Screen(134, "The treasure box's lid opens (cinema).", cinema=True, end=(RC, "OpenTakarabakoFuta"),
               pose=Aim(TREASURE_BOX, BACK, 22.0, 0.8)),
        Screen(132, "The treasure box open: the silver key.", B=100, pose=Aim(TREASURE_BOX, BACK, 50.0, 0.5, fill=0.75),
               pieces=[get_item("GetSilverKey", "BakeNoTokiDakeLightStatic/cafe_counter_gate/cafe_takarabako_inside", "SILVER_KEY", 31)]),

        # ---- the counter gate and the boarding gate
        Screen(135, "The counter gate sinks (cinema).", cinema=True, end=(RC, "OpenCounterGate"),
               pose=Aim(COUNTER_GATE, BACK, 10.0, 2.6)),
        Screen(136, "The boarding gate revealed.", B=100, pose=Aim(BOARDING_GATE, BACK, 6.0, 2.4),
               pieces=[go("BoardingGate", BOARDING_GATE, 191, rules=[(78, 193)])]),
        Screen(191, "The boarding gate: three shell buttons.", B=100, switch=([78], 193),
               pose=Aim("ent_tojoguti/ent_tojoguti_shell_board", BACK, -4.0, 1.5),
               pieces=[unit("UnitShikakeButtonOshi3", "UnitShikakeButtonOshi3",
                            [f"ent_tojoguti/kai_button_{k}" for k in "LMS"], 78, gate=77, move=192,
                            m_Ango=[1, 2, 3, 1, 3])]),
        Screen(192, "The boarding gate's doors open (cinema).", cinema=True, end=(RC, "OpenTojogutiDoor"),
               pose=Aim(BOARDING_GATE, BACK, 4.0, 2.2)),
        Screen(193, "The boarding gate open: the stairs down.", B=100, pose=Aim(BOARDING_GATE, BACK, 8.0, 1.9),
               pieces=[go("Stairs", "ent_tojoguti/ent_tojoguti_stairwell", 980)]),

        # ---- shelf A
        Screen(150, "Shelf A: three drawers.", B=100, pose=Aim(SHELF_A, BACK, 18.0, 1.0, fill=0.75),
               pieces=[go("Drawer1", drawer1, 152),
                       go("Drawer3", drawer3, 160, rules=[(52, 161)])]),
        Screen(152, "Drawer 1 open: the bottle opener.", B=150, start=("Hikidashi2", "OpenHikidashi"),
               pose=Aim(drawer1_open.centre, BACK, 50.0, 0.55),
               pieces=[get_item("GetSennuki", drawer1_open, "SENNUKI", 14)]),
        Screen(160, "Drawer 3: four octopus dials.", B=150, switch=([52], 161),
               pose=Aim(drawer3, BACK, 25.0, 0.72),
               pieces=[unit("ShikakeTakoDial", "ShikakeTakoDial", "cafe_tanaA_hikidashi", 52, gate=51, move=161, m_Tag=RC,
                            **{f"m_Dial{k}Pass": f"cafe_tanaA_hikidashi/cafe_tanaA_hikidashi3_shikake_dial{k}"
                               for k in range(1, 5)})]),
        Screen(161, "Drawer 3 open: a coin.", B=150, start=("Hikidashi3", "OpenHikidashi"),
               pose=Aim(drawer3, BACK, 55.0, 0.8),
               pieces=[get_item("GetCoin9", drawer3, "COIN9", 53)]),

        # ---- the cake showcase
        Screen(151, "The cake showcase: three cake boxes.", B=100, pose=Aim(SHOWCASE, BACK, 14.0, 1.5, fill=0.9),
               pieces=[go(f"Box{k}", f"Cafe/cake_box{k}_futa", 152 + k, rules=[(46 + k, 155 + k)]) for k in (1, 2, 3)]),
        Screen(153, "Cake box 1: a 2 x 2 of shapes.", B=151, pose=Aim("Cafe/cake_box1_futa", BACK, 20.0, 0.45, fill=0.75),
               pieces=[unit("UnitShikakeZukei2x2", "UnitShikakeZukei2x2", "Cafe/cake_box1_futa", 47, move=156,
                            m_Ango=[2, 3, 0, 1])]),
        Screen(154, "Cake box 2: five digits.", B=151, pose=Aim("Cafe/cake_box2_futa", BACK, 20.0, 0.45, fill=0.75),
               pieces=[unit("UnitShikakeSuji5", "UnitShikakeSuji5", "Cafe/cake_box2_futa", 48, gate=[47], move=157,
                            m_Ango="25314")]),
        Screen(155, "Cake box 3: four letters.", B=151, pose=Aim("Cafe/cake_box3_futa", BACK, 20.0, 0.45, fill=0.75),
               pieces=[unit("UnitShikakeMoji4", "UnitShikakeMoji4", "Cafe/cake_box3_futa", 49, gate=48, move=158,
                            m_Ango="TART")]),
        Screen(156, "Cake box 1 open: a cake with the candles 2 5 3 1 4.", B=151, start=("Hikidashi6", "OpenHikidashi"),
               pose=Aim("Cafe/cake_box1", BACK, 16.0, 0.4, fill=0.75)),
        Screen(157, "Cake box 2 open: the chocolate plate TART.", B=151, start=("Hikidashi7", "OpenHikidashi"),
               pose=Aim("Cafe/cake_box2", BACK, 16.0, 0.4, fill=0.75)),
        Screen(158, "Cake box 3 open: a coin.", B=151, start=("Hikidashi8", "OpenHikidashi"),
               pose=Aim("Cafe/cake_box3", BACK, 16.0, 0.4, fill=0.75),
               pieces=[get_item("GetCoin6", "Cafe/cake_box3", "COIN6", 50)]),

        # ---- the coin box
        Screen(169, "The coin box behind its glass cover.", B=100, switch=([54], 170),
               pose=Aim(coin_box, BACK, 0.0, 0.7),
               pieces=[unit("UnitShikakeSuji4", "UnitShikakeSuji4", "Cafe/ent_coin_box_cover", 54, move=170,
                            m_Ango="1378")]),
        Screen(170, "The coin box being filled.", B=100, switch=([55], 172), pose=Aim(coin_box, BACK, 0.0, 0.6),
               pieces=[script("Screen170", [(f"OnCoinButton{n}", f"Slot{n}", f"Cafe/ent_coin_box_slot{n}")
                                             for n in (2, 4, 5, 6, 9)])]),
        Screen(171, "The coin box complete (cinema).", cinema=True, end=(RC, "DetekuruCoinBoxHint"),
               pose=Aim(coin_box, BACK, 0.0, 0.75)),
        Screen(172, "The lamps lit, the bars out.", B=100, pose=Aim(coin_box, BACK, 0.0, 0.6)),
        Screen(175, "The completed box: coins to take back.", B=100, pose=Aim(coin_box, BACK, 0.0, 0.6),
               pieces=[script("Screen175", [(f"OnCoinButton{n}", f"Coin{n}", f"set_item_coin{n}") for n in range(1, 10)])]),

        # ---- the sea key box and the sea wall
        Screen(180, "The sea key box: nine buttons.", B=501, start=(RC, "DispUmiKeyBoxShikakeButton"),
               pose=Aim(SEA_KEY_BOX, EAST, 0.0, 0.4, fill=0.7),
               pieces=[unit("UnitShikakeJunbanOshi9", "UnitShikakeJunbanOshi9", "umi_keybox_shikake_button", 57, gate=55,
                            move=182, m_Kaito=[4, 5, 2, 6, 9, 0, 0, 0, 0])]),
        Screen(182, "The key box opens (cinema).", cinema=True, end=(RC, "OpenUmiKeyBoxFuta"),
               pose=Aim("BakeNoTokiDakeLightStatic/wall_umi/umi_keybox_futa", EAST, 5.0, 0.75)),
        # Event 57 again on arrival: the whale and manta passes that the wall's command starts need it stored first.
        Screen(181, "The sea wall starts to rise (cinema).", cinema=True, save=[57], end=(RC, "OpenWallUmi"),
               pose=Pose((1.5, 1.6, -2.0), (-6.0, EAST, 0.0), 70)),
        Screen(185, "The turtle's bell uncovered (cinema).", cinema=True, end=(RC, "UnDispYobirinIrukaCover"),
               pose=Aim("UmiObj/yobirin_kame", EAST, 14.0, 0.8, fill=0.6)),
        Screen(183, "The dolphin's bell uncovered; the cinema ends.", B=501,
               pose=Aim("UmiObj/yobirin_iruka", EAST, 14.0, 0.8, fill=0.6)),

        # ---- the west wall
        Screen(205, "Table 2.", B=200, pose=Aim(table(2), WEST, 50.0, 1.3),
               pieces=[script("Screen205", [("OnWaffleButton", "Table", f"Cafe/cafe_table2_top")])]),
        Screen(225, "The wall shelf's door: three colour buttons.", B=200, pose=Aim(WALL_SHELF, WEST, 0.0, 0.95, fill=0.8),
               pieces=[unit("UnitShikakeIroAwase3", "UnitShikakeIroAwase3",
                            [f"Cafe/cafe_wall_tana_hiraki/shikake_iro_button{k}" for k in (1, 2, 3)], 38, gate=37, move=226,
                            m_Kaito=[4, 1, 2])]),
        Screen(226, "The wall shelf open: the knob switch.", B=200, start=("Hiraki2", "OpenHiraki"),
               pose=Aim("Cafe/cafe_wall_tana", WEST, 10.0, 1.1, fill=0.8),
               pieces=[get_item("GetTsumamiSwitch", "Cafe/cafe_wall_tana", "TSUMAMI_SWITCH", 39)]),
        Screen(230, "The kitchen door, closed.", B=200, switch=([41], 233), pose=Aim(KITCHEN_DOOR, WEST, 0.0, 1.8, fill=0.8),
               pieces=[go("Socket", SOCKET, 231)]),
        Screen(231, "The knob socket.", B=230, pose=Aim(SOCKET, WEST, 0.0, 0.3, fill=0.6),
               pieces=[script("Screen231", [("OnTumamiSwitchButton", "Socket", SOCKET)])]),
        Screen(232, "The knob turned (cinema).", cinema=True, end=(RC, "OpenKitchenDoor"),
               pose=Aim(SOCKET, WEST, 0.0, 1.0, fill=0.8)),
        Screen(233, "The kitchen door open.", B=200, pose=Aim(KITCHEN_DOOR, WEST, 0.0, 2.2, fill=0.8),
               pieces=[go("Doorway", KITCHEN_DOOR, 961)]),

        # ---- the glass table
        Screen(265, "The glass table: four glasses.", B=100, pose=Aim(GLASSES, BACK, 22.0, 0.85),
               pieces=[script("Screen265", [(f"OnGlassButton{k}", f"Glass{k}", GLASSES[k - 1]) for k in range(1, 5)])]),
    ]
    for k in range(1, 5):
        s.append(Screen(265 + k, f"Glass {k}, stirring (cinema).", cinema=True, save=[23 + k],
                        end=(RC, f"KakimazeruGlass{k}"), pose=Aim(GLASSES[k - 1], BACK, 20.0, 0.36)))
        s.append(Screen(269 + k, f"Glass {k} stirred.", B=265, pose=Aim(GLASSES[k - 1], BACK, 10.0, 0.3),
                        pieces=[get_item("GetPenguinJuice", GLASSES[3], "PENGUIN_JUICE", 91, needs_event=64)] if k == 4 else []))
    return s

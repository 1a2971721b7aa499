"""The entrance hall (7xx), the gates and the card reader (6xx): screens as data for tools/make-screens.py.

Each screen: its controller settings (docs/walkthrough.md sections 2 and 3.1), its pose (an eye and what it looks
at, or framed on its subjects) and its pieces over the room's objects, named by their paths in the room.
"""
from scenegen import RC, Eye, Frame, Screen, get_item, go, script, send, unit, use_item, use_key

TITLE = "Entrance hall (7xx, 6xx)"
ENTRANCE = "@room_entrance"

TABLE = ["ent_tabel_futa", "Entrance/ent_tabel_skirt_F", "Entrance/ent_tabel_skirt_B"]
GATES = ["ent_gateL", "ent_gateR"]
EEL_TANK = ["Entrance/eel_tank_base", "Entrance/eel_tank_glass", "Entrance/eel_tank_lid"]
SLOT = "slot_dai"


def views(room):
    """Camera rows only: the title view and the clear view (it watches the dolphin submarine cross the sea)."""
    # The clear view looks down through the open sea wall, so the submarine crosses the top of the frame: above the
    # clear panel's medallion and below the panel's top banner on every shape class (the clear view test).
    return {1: Eye((0.0, 2.3, 8.8), (0.0, 1.2, -6.0), 60), 9: Eye((0.0, 2.6, 2.0), (16.0, -4.1, 2.0), 60)}


def screens(room):
    drawer_open = room.box("Entrance/ent_suiso_hikidashi").moved((0.29, 0.0, 0.0))
    shelf = room.glob("ent_tana_", under="Entrance") + ["Entrance/ent_tana_hiraki_ue", "Entrance/ent_tana_hiraki_shita"]
    return [
        # ---- hubs, walked round by left and right
        # By the street door, west of the plant pot: the table, the robot, the gates and the card reader.
        Screen(750, "Entrance hall facing the café: robot, gates, card reader, entrance table.",
               L=730, R=710, frame=Frame(yaw=180, pitch=12, fov=60, fill=0.97, within=ENTRANCE),
               pieces=[go("Table", TABLE, 760),
                       go("Gates", GATES, 600, enable=2),
                       go("Robot", "Character/chara_robo", 752, disable=2)]),
        # North-west from the hall's middle: the shelf's front and the eel tank side by side.
        Screen(710, "West side: eel tank, entrance shelf, book.", L=750, R=740,
               frame=Frame(yaw=300, pitch=10, fov=60, fill=0.97, within=ENTRANCE),
               pieces=[go("EelTank", EEL_TANK, 715, rules=[(4, 717)]),
                       go("ShelfDoors", shelf, 720),
                       go("Book", "ent_book", 711)]),
        # Past the plant pot's west side: door, doormat and the aquarium clear of the pot stand.
        Screen(740, "Facing the street door: doormat, plant pot, aquarium.", L=710, R=730,
               frame=Frame(["Entrance/doormat", "ent_uekibati", "Entrance/street_door_frame", "Entrance/street_door_L",
                            "Entrance/ent_aquarium_water"], yaw=0, pitch=14, fov=60, fill=0.97, within=ENTRANCE),
               pieces=[go("Doormat", "Entrance/doormat", 741),
                       go("PlantPot", "ent_uekibati", 745)]),
        Screen(730, "East side: menu board.", L=740, R=750,
               frame=Frame(["Entrance/menu_board_frame"], yaw=90, pitch=0, fov=58, fill=0.8),
               pieces=[go("MenuBoard", "Entrance/menu_board_frame", 731)]),

        # ---- close views of the hall
        Screen(731, "The menu board.", B=730, pose=Eye((3.8, 1.55, 15.5), "Entrance/menu_board", 50)),
        # The doormat reads from the café side (its top to the street).
        Screen(741, "The doormat.", B=740, pose=Eye((0.0, 2.4, 17.7), "Entrance/doormat", 60)),
        Screen(745, "The plant pot.", B=740, pose=Eye((0.67, 1.75, 14.8), (0.67, 1.32, 16.16), 52),
               pieces=[go("Pot", "ent_uekibati", 746)]),
        # Low, to look under the lifted pot at the saucer.
        Screen(746, "The plant pot lifted: a coin on the saucer.", B=745,
               pose=Eye((0.67, 1.35, 15.4), "Entrance/uekibati_saucer", 50),
               start=(RC, "MoveUekibati"), leave=(RC, "ModosuUekibati"),
               pieces=[get_item("GetCoin4", "Entrance/uekibati_saucer", "COIN4", 43)]),
        Screen(711, "The book on the shelf (cinema).", cinema=True, end=(RC, "TakeBook"),
               pose=Eye((-4.2, 1.5, 15.2), (-4.25, 1.28, 16.3), 55)),
        # The taken book lies tilted 20 degrees to the east: the camera looks down on it from there.
        Screen(712, "The book held open.", B=710, backmsg=(RC, "ModosuBook"),
               pose=Eye((-3.74, 2.07, 15.918), (-4.012, 1.315, 15.918), 45)),
        # The eels face east; from there they stand side by side, the hatch on the lid above them.
        Screen(715, "The eel tank close up.", B=710, switch=([4], 717),
               pose=Eye((-6.3, 0.95, 16.33), (-7.6, 0.72, 16.33), 52),
               pieces=[send("FeedingHatch", "Entrance/eel_tank_hatch", "HikkomuChinAnago", blocked_by=3),
                       unit("ShikakeChinAnagoTakasa", "ShikakeChinAnagoTakasa",
                            [f"Character/chara_chin_anago{k}" for k in range(1, 5)], 4, gate=3, move=717,
                            m_Tag=RC, m_ObjKyotsuPass="ChinAnagoGauge/")]),
        # The drawer as it stands open (its opener slides it out 0.29 towards the hall): looked at from further back,
        # where it is open, not where it is closed, which left it under the inventory bar.
        Screen(717, "The tank's drawer open: the copper key.", B=710, start=("Hikidashi1", "OpenHikidashi"),
               pose=Eye((-6.4, 0.85, 16.33), drawer_open.centre, 50),
               pieces=[get_item("GetCopperKey", drawer_open, "COPPER_KEY", 5)]),
        Screen(720, "The entrance shelf: the dial drums on the upper door, the lower door.", B=710,
               switch=([59], 722), pose=Eye((-4.3, 1.3, 14.1), (-4.3, 1.02, 16.17), 55),
               pieces=[go("LowerDoor", "Entrance/ent_tana_hiraki_shita/ent_tana_hiraki_shita_board", 721, rules=[(58, 723)]),
                       unit("UnitShikakeDial3", "UnitShikakeDial3",
                            [f"Entrance/ent_tana_hiraki_ue/ent_shikake_dial{k}" for k in (1, 2, 3)], 59, gate=58, move=722,
                            m_Dial1Pass="Entrance/ent_tana_hiraki_ue/ent_shikake_dial1",
                            m_Dial2Pass="Entrance/ent_tana_hiraki_ue/ent_shikake_dial2",
                            m_Dial3Pass="Entrance/ent_tana_hiraki_ue/ent_shikake_dial3", m_Ango=[7, 4, 2])]),
        Screen(721, "The lower door: four seahorses.", B=720, switch=([58], 723),
               pose=Eye((-4.3, 0.95, 14.5), (-4.3, 0.68, 16.16), 50),
               pieces=[unit("UnitShikakeZukeiKaiten4", "UnitShikakeZukeiKaiten4",
                            [f"Entrance/ent_tana_hiraki_shita/ent_tana_seahorse{k}" for k in range(1, 5)], 58, gate=[57], move=723,
                            m_Ango=[1, 3, 0, 2])]),
        Screen(722, "The upper door open: the light.", B=710, start=("Hiraki3", "OpenHiraki"),
               pose=Eye((-4.3, 1.85, 15.3), (-4.3, 1.66, 16.37), 50),
               pieces=[get_item("GetLight", "Entrance/ent_tana_board_ue", "LIGHT", 60)]),
        Screen(723, "The lower door open: the dial chart.", B=720, start=("Hiraki4", "OpenHiraki"),
               pose=Eye((-4.3, 0.85, 15.4), "Entrance/ent_tana_dial_chart", 45)),

        # ---- the robot
        # Just east of the table, so the view of the chest passes beside it.
        Screen(752, "The robot close up: two arrow buttons on its chest.", B=750,
               pose=Eye((-0.75, 1.0, 12.1), (-1.0, 0.92, 10.85), 50),
               pieces=[unit("UnitShikakeButtonOshiLR", "UnitShikakeButtonOshiLR",
                            ["Character/chara_robo/robo_button_L", "Character/chara_robo/robo_button_R"], 1, move=753,
                            m_Ango=[1, 2, 2, 1, 2])]),
        # The robot walks from the gates (left) to x -4.4 (right).
        Screen(753, "The robot steps aside (cinema).", cinema=True, save=[2], end=("Robo", "MoveRobo"),
               pose=Eye((-2.1, 2.2, 16.6), (-2.3, 0.8, 10.8), 66)),

        # ---- the entrance table, its box and the slot machine
        # The slot machine's area lies over the box and the buttons; it takes taps only from E85, when they are done.
        Screen(760, "The entrance table: the box, the starfish buttons; from E85 the slot machine.", B=750,
               pose=Eye((-1.5, 1.85, 13.85), (-1.5, 0.8, 12.0), 58),
               pieces=[go("Box", ["ent_tabel_futa/ent_hako", "ent_tabel_futa/ent_hako_futa"], 762, rules=[(6, 765)],
                          disable=85),
                       go("StarfishButtons", "NoBakeStaticObj/ent_tabel_shikake_buttonGRP", 770, disable=85),
                       go("SlotMachine", SLOT, 780, enable=85)]),
        # The key comes in from the east along -x, into the keyhole on the box's east face.
        Screen(761, "The keyhole (cinema).", cinema=True, pose=Eye((-1.3, 0.93, 12.3), (-1.72, 0.81, 12.0), 45)),
        Screen(762, "The entrance box: its keyhole.", B=760, pose=Eye((-1.4, 1.12, 12.45), (-1.85, 0.83, 12.0), 52),
               pieces=[use_key("UseCopperKey", "ent_tabel_futa/ent_hako_keyhole", "COPPER_KEY", 6, 761,
                               send_to=(RC, "UseCopperKey"))]),
        Screen(763, "The box unlocked (cinema).", cinema=True, end=(RC, "OpenEntHakoFuta"),
               pose=Eye((-1.45, 1.22, 12.55), (-1.87, 0.85, 12.0), 50)),
        Screen(765, "The box open: the ticket.", B=760, pose=Eye((-1.87, 1.3, 12.45), (-1.87, 0.8, 12.0), 45),
               pieces=[get_item("GetTicket", "ent_tabel_futa/ent_hako", "TICKET", 7)]),
        # The buttons stand on the table's front apron.
        Screen(770, "The starfish buttons.", B=760, start=(RC, "DispEntTableShikakeButton"),
               pose=Eye((-1.5, 1.0, 13.7), (-1.5, 0.7, 12.36), 42),
               pieces=[unit("UnitShikakeJunbanOshi5", "UnitShikakeJunbanOshi5",
                            "ent_tabel_shikake_button", 84, gate=83, move=771, m_Kaito=[2, 4, 1, 5, 3])]),
        Screen(771, "The slot machine comes out (cinema).", cinema=True, end=(RC, "DetekuruSlot"),
               pose=Eye((-1.2, 1.9, 15.0), (-1.5, 0.8, 12.3), 55)),
        Screen(772, "The slot machine risen.", B=760, pose=Eye((-1.5, 1.55, 14.0), (-1.5, 0.9, 11.95), 55),
               pieces=[go("SlotMachine", SLOT, 780)]),
        Screen(780, "The slot machine: its sticker, the coin slot, the tray.", B=760,
               pose=Eye((-1.5, 1.05, 13.25), (-1.5, 0.9, 12.1), 55),
               pieces=[go("Sticker", "slot_dai/slot_sticker", 781),
                       script("Screen780", [("OnSlotButton", "Machine", ["slot_dai/slot_body_high", "slot_dai/slot_top"])])]),
        Screen(781, "The pay-table sticker.", B=780, pose=Eye((-1.5, 0.88, 12.55), "slot_dai/slot_sticker", 40)),
        Screen(782, "The coin slot.", B=780, pose=Eye((-1.33, 1.3, 12.65), (-1.33, 1.17, 12.1), 50),
               pieces=[script("Screen782", [("OnInsertButton", "CoinSlot", "slot_dai/slot_coin_slot")])]),
        # Short of the slid table top (z 12.74), high enough to see over the table's front apron into the tray.
        Screen(783, "The return tray.", B=780, pose=Eye((-1.685, 1.15, 12.62), (-1.685, 0.5, 12.0), 45),
               pieces=[script("Screen783", [("OnGetCoinButton", "Tray", "slot_dai/slot_tray")])]),
        Screen(785, "The lever.", pose=Eye((-2.3, 1.3, 12.7), (-1.81, 1.15, 11.9), 45),
               pieces=[send("Lever", "slot_dai/slot_lever", "MoveLever", tag="SlotController", once=True)]),
        Screen(786, "The reels spinning (cinema).", cinema=True, end=("SlotController", "TurnReel"),
               pose=Eye((-1.5, 1.0, 13.15), (-1.5, 0.95, 12.1), 45)),
        Screen(787, "Lost (cinema).", cinema=True, end=("SlotController", "ReturnCoinProc"),
               pose=Eye((-1.62, 1.35, 12.9), (-1.685, 0.5, 12.0), 50)),
        Screen(788, "Won (cinema).", cinema=True, end=("SlotController", "DetekuruLastKeyProc"),
               pose=Eye((-1.62, 1.35, 12.9), (-1.685, 0.5, 12.0), 50)),

        # ---- the gates and the card reader
        Screen(600, "The gates from the entrance side: the card reader.", B=750,
               frame=Frame(yaw=180, pitch=10, fov=62, fill=0.97, within=ENTRANCE),
               pieces=[go("CardReader", ["Entrance/card_reader", "Entrance/card_reader_post"], 615, disable=8),
                       go("Gates", GATES + room.glob("gate_post_"), 100, enable=8)]),
        Screen(615, "The card reader.", B=600, pose=Eye((2.0, 1.45, 10.85), "Entrance/card_reader", 45),
               pieces=[use_item("UseTicket", ["Entrance/card_reader_slot", "Entrance/card_reader"], "TICKET", 8,
                                move=(614, 0))]),
        # The ticket's command opens 616 two seconds on: under cinema, so the player cannot walk off meanwhile.
        Screen(614, "The ticket goes into the reader (cinema); the room sends 616.", cinema=True, start=(RC, "DispAnimeTicket"),
               pose=Eye((2.0, 1.45, 10.85), "Entrance/card_reader", 45)),
        Screen(616, "The ticket through the reader (cinema).", cinema=True, end=(RC, "OpenEntGate"),
               pose=Eye((2.0, 1.5, 11.0), "Entrance/card_reader", 50)),
    ]

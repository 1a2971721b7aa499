"""The kitchen (9xx) and the submarine dock (98x): screens as data for tools/make-screens.py.

Poses are an eye and what it looks at, or framed on the subjects for the hubs; taps follow docs/walkthrough.md
sections 2, 3.4 and 3.5.
"""
from scenegen import RC, Eye, Frame, Screen, get_item, go, script, unit, use_key

TITLE = "Kitchen (9xx) and submarine dock (98x)"
KITCHEN = "@room_kitchen"

STOVE = ["Kitchen/kitchen_konro", "kitchen_conro_tumami"]
SINK = ["Kitchen/kitchen_sink", "Kitchen/kitchen_tap"]
CUPBOARD = "Kitchen/kitchen_todana"
BROOM = "Kitchen/kitchen_broom_cupboard"
PAINT = "kitchen_penki"
FRIDGE = ["Kitchen/kitchen_reizoko", "Kitchen/kitchen_reizoko_glass"]
FISH_SHELF = ["Kitchen/kitchen_tana"] + [f"Kitchen/kitchen_tana_sakana{k}" for k in range(1, 5)]
POSTER = "Kitchen/kitchen_poster"
COUNTER = ["waffle_sara", "waffle_okiba_waffle_shikaku", "waffle_okiba_waffle_maru", "Kitchen/kitchen_creams"]
FRUITS = "Kitchen/kitchen_fruit_shelf"
CREAMS = [("OnVanillaIceButton", "Vanilla", "Kitchen/kitchen_creams/cream_vanilla"),
          ("OnChocoIceButton", "Choco", "Kitchen/kitchen_creams/cream_choco"),
          ("OnWhipCreamButton", "Whip", "Kitchen/kitchen_creams/cream_whip")]
FRUIT_BUTTONS = [("OnIchigoButton", "Ichigo", "Kitchen/kitchen_fruit_shelf/fruit_ichigo"),
                 ("OnBlueberryButton", "Blueberry", "Kitchen/kitchen_fruit_shelf/fruit_blueberry"),
                 ("OnPineAppleButton", "PineApple", "Kitchen/kitchen_fruit_shelf/fruit_pineapple"),
                 ("OnKiwiButton", "Kiwi", "Kitchen/kitchen_fruit_shelf/fruit_kiwi")]


STOVE_EYE = Eye((-13.5, 1.75, -9.9), (-13.5, 0.95, -10.9), 55)

# The last puzzle slides out to local z 0.9 (0.4 from its place in the room) once the panel opens.
SLID_OUT = (0, 0, 0.4)


def screens(room):
    iron = ["set_item_waffle_plate", "Kitchen/kitchen_konro"]
    buttons = [room.box(f"sensuikan_shikake_slide/sakana_button_{c}").moved(SLID_OUT) for c in ("ao", "aka", "kiro")]
    return [
        # ---- hubs (left and right both go to the other side of the kitchen)
        Screen(961, "Kitchen facing the stove: stove, floor paint, sink, broom cupboard, cupboard.", L=960, R=960, B=233,
               frame=Frame(yaw=175, pitch=24, fov=65, fill=0.97, within=KITCHEN),
               pieces=[go("Stove", STOVE, 910),
                       go("Paint", PAINT, 900),
                       go("Sink", SINK, 945),
                       go("BroomCupboard", BROOM, 962),
                       go("Cupboard", CUPBOARD, 905, rules=[(66, 906)])]),
        Screen(960, "Kitchen facing the fridge: fridge, fish shelf, poster, counter with the plate, fruit shelf.",
               L=961, R=961, B=233,
               frame=Frame(yaw=295, pitch=24, fov=90, fill=0.97, within=KITCHEN),
               pieces=[go("Fridge", FRIDGE, 950, rules=[(63, 951)]),
                       go("FishShelf", FISH_SHELF, 942, rules=[(46, 943)]),
                       go("Poster", POSTER, 940),
                       # Before the making-of the plate is empty and the counter's take handler has no guard.
                       go("Counter", ["waffle_sara", "Kitchen/kitchen_creams"], 925, enable=71),
                       go("FruitShelf", FRUITS, 930, enable=71)]),
        Screen(900, "The paint spot: the mop wipes it (901); once wiped it shows the squid (902).", B=961,
               pose=Eye((-12.5, 1.7, -4.5), PAINT, 60),
               pieces=[script("Screen900", [("OnPenkiButton", "Paint", PAINT)])]),
        Screen(901, "Wiping the paint (cinema); the room sends 902.", cinema=True, end=(RC, "FukuPenki"),
               pose=Eye((-12.5, 1.7, -4.5), PAINT, 60)),
        Screen(902, "The squid drawn under the paint: arrows up, up, left, down, right.", B=961,
               pose=Eye((-12.5, 1.9, -5.1), PAINT, 55)),
        Screen(905, "The kitchen cupboard: four arrow buttons.", B=961, pose=Eye((-12.4, 1.75, -10.2), CUPBOARD, 55),
               pieces=[unit("UnitShikakeButtonOshiLRUD", "UnitShikakeButtonOshiLRUD",
                            [f"Kitchen/kitchen_todana/kitchen_todana_hiraki/arrow_{d}" for d in "LRUD"], 66, gate=65, move=906,
                            m_Ango=[3, 3, 1, 4, 2])]),
        Screen(906, "The kitchen cupboard open: the waffle-iron plate.", B=961, start=("Hiraki5", "OpenHiraki"),
               pose=Eye((-12.4, 1.75, -10.4), CUPBOARD, 50),
               pieces=[get_item("GetWafflePlate", CUPBOARD, "WAFFLE_PLATE", 67)]),
        Screen(910, "The stove with the waffle iron: plate, batter, close.", B=961, switch=([70], 914),
               pose=STOVE_EYE, pieces=[script("Screen910", [("OnKonroButton", "Konro", iron)])]),
        # The iron closed (70) but the making-of not shown (71): a restart in between comes back here and the hop
        # leads into the baking again; once it was shown, the stove is only looked at (916).
        Screen(914, "The stove, on the way into the baking or past it (cinema, at once).", cinema=True, pose=STOVE_EYE,
               switch=([71], 916), before=([71], 911), ctl={"m_OnMoveCamera": False}),
        Screen(916, "The stove after the baking.", B=961, pose=STOVE_EYE, ctl={"m_OnMoveCamera": False}),
        Screen(911, "The iron closes (cinema); the room sends 912.", cinema=True, end=(RC, "CloseFutaWaffleFuta"),
               pose=Eye((-13.5, 1.55, -10.0), (-13.5, 1.0, -10.9), 45)),
        Screen(912, "The stove is lit (cinema); the room sends 913.", cinema=True, end=(RC, "FireKonro"),
               pose=Eye((-13.3, 1.3, -9.9), (-13.5, 0.8, -10.85), 55)),
        Screen(913, "Baking (cinema): the iron opens after 3 s, the room sends 915.", cinema=True,
               end=(RC, "OpenFutaWaffleFuta", 3), pose=Eye((-13.5, 1.55, -10.0), (-13.5, 1.0, -10.9), 45)),
        Screen(915, "Making-of (cinema): the stacks fill, a square waffle lands on the plate; on to the counter.",
               cinema=True, end=(RC, "MiseruWaffleTukuruToko"), next=(925, 6.5),
               pose=Eye((-14.8, 1.6, -10.0), (-14.85, 0.97, -11.05), 50)),
        Screen(925, "The kitchen counter: the plate, and the vanilla, chocolate and whipped creams.", B=960,
               frame=Frame(COUNTER, yaw=180, pitch=35, fov=50, fill=0.9),
               pieces=[script("Screen925", [("OnGetItemButton", "Plate", "waffle_sara"),
                                             ("OnWaffleButton", "Waffle", ["waffle_okiba_waffle_shikaku",
                                                                           "waffle_okiba_waffle_maru"])] + CREAMS)]),
        Screen(930, "The fruit shelf: strawberries, blueberries, a pineapple, kiwis.", B=960,
               frame=Frame([b[2] for b in FRUIT_BUTTONS], yaw=180, pitch=30, fov=50, fill=0.9),
               pieces=[script("Screen930", FRUIT_BUTTONS)]),
        Screen(940, "The fish poster: blue, red, yellow, green.", B=960, pose=Eye((-15.8, 1.7, -5.5), POSTER, 50)),
        Screen(942, "The fish shelf: four figurines.", B=960, pose=Eye((-15.7, 1.75, -10.3), (-17.6, 1.06, -10.3), 55),
               pieces=[unit("UnitShikakeNarabikae4", "UnitShikakeNarabikae4",
                            [f"Kitchen/kitchen_tana_sakana{k}" for k in range(1, 5)], 46, move=943,
                            m_Kaito=[0, 1, 2, 3])]),
        Screen(943, "The fish shelf's drawer open: a coin.", B=960, start=("Hikidashi5", "OpenHikidashi"),
               pose=Eye((-15.8, 1.5, -10.3), (-17.48, 0.85, -10.3), 55),
               pieces=[get_item("GetCoin5", room.box("Kitchen/kitchen_tana").part((0.5, 0.6, 0.1), (1, 0.9, 0.9)), "COIN5")]),
        Screen(945, "The sink: a coin.", B=961, pose=Eye((-11.8, 1.75, -10.4), "Kitchen/kitchen_sink", 55),
               pieces=[get_item("GetCoin2", "Kitchen/kitchen_sink", "COIN2", 42)]),
        Screen(950, "The fridge door: three digit wheels.", B=960,
               pose=Eye((-15.8, 0.95, -7.45), (-16.97, 0.3, -7.45), 50),
               pieces=[unit("UnitShikakeSuji3", "UnitShikakeSuji3", [f"Kitchen/kitchen_reizoko_wheel{k}" for k in (1, 2, 3)],
                            63, gate=62, move=951, m_Ango="472")]),
        # The fridge's inside is hidden on the back step out to the kitchen, not when the screen is left: a screen
        # is let go after the next one has arrived, so a leave step would hide the penguin on 953.
        Screen(951, "The fridge open: the penguin reading, the batter.", B=960,
               start=(RC, "DispReizokoNaka"), backmsg=(RC, "UnDispReizokoNaka"),
               pose=Eye((-15.9, 1.4, -7.45), (-17.3, 1.0, -7.45), 60),
               pieces=[go("Penguin", "Character/chara_penguin", 953),
                       get_item("GetWaffleKiji", "ReizokoObj/reizoko_batter", "WAFFLE_KIJI", 64)]),
        Screen(953, "The penguin; it asks for a drink once the batter is taken.", B=951,
               start=(RC, "DispReizokoNaka"),
               pose=Eye((-16.4, 1.3, -7.45), "Character/chara_penguin", 45),
               pieces=[script("Screen953", [("OnWatasuJuiceButton", "Penguin", "Character/chara_penguin")])]),
        Screen(962, "The broom cupboard: the mop.", B=961, pose=Eye((-10.3, 1.5, -9.8), BROOM, 60),
               pieces=[get_item("GetMoppu", BROOM, "MOPPU", 44)]),

        # ---- the submarine dock, a set about 16 m above the café
        Screen(980, "The submarine dock.", B=193, start=(RC, "DispSensuikan"), leave=(RC, "UnDispSensuikan"),
               pose=Eye((-6.4, 18.8, 3.8), (-6.5, 16.6, 0.3), 75),
               pieces=[go("Hatch", "Dock/sensuikan/sensuikan_hatch", 983)]),
        Screen(983, "The submarine's hatch: the last key's keyhole.", B=980, switch=([88], 985),
               pose=Eye((-6.2, 17.3, 2.1), "Dock/sensuikan/sensuikan_hatch", 45),
               pieces=[use_key("UseLastKey", "Dock/sensuikan/sensuikan_keyhole", "LAST_KEY", 88, 982,
                               send_to=(RC, "UseLastKey"))]),
        Screen(982, "The last key turns (cinema); the room sends 984.", cinema=True,
               pose=Eye((-6.2, 17.0, 1.6), "Dock/sensuikan/sensuikan_keyhole", 35)),
        Screen(984, "The panel opens (cinema); the room sends 985.", cinema=True, end=(RC, "OpenSensuikanPanel"),
               pose=Eye((-6.6, 17.4, 2.4), (-6.7, 16.75, 0.8), 50)),
        Screen(985, "The last puzzle: three fish buttons.", B=980, switch=([90], 986),
               pose=Eye((-6.9, 17.3, 2.0), (-6.9, 16.62, 0.9), 45),
               pieces=[unit("UnitShikakeButtonOshi3", "UnitShikakeButtonOshi3",
                            buttons, 90, gate=88,
                            move=986, m_Ango=[1, 2, 3, 2, 1, 3])]),
        Screen(986, "Launch (cinema); the room then clears the game.", cinema=True, end=(RC, "HasshinSensuikan"),
               pose=Eye((-6.5, 18.0, 3.8), (-6.5, 17.1, 0.3), 70)),
    ]

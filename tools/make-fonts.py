#!/usr/bin/python3
"""Cuts the game's fonts from the Debian Noto packages.

Reads assets/Localization/texts.tsv and writes, into assets/Fonts/, one small
single-face font per script group holding exactly the glyphs the texts need
(plus printable ASCII and the few marks the game draws itself), fonts.json
(language code -> font file) and OFL.txt.

Needs: apt-get install -y fonts-noto-cjk fonts-noto-core python3-fonttools
Run from anywhere: tools/make-fonts.py   (the output is committed)

Raylib cannot load a .ttc collection, so each CJK face is taken out of
NotoSansCJK-Regular.ttc and saved as its own .otf. The same code point looks
different per CJK face, so each CJK language gets the face made for it.
"""
import json
import os
import sys

from fontTools import subset
from fontTools.ttLib import TTCollection, TTFont

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
TEXTS = os.path.join(ROOT, "assets", "Localization", "texts.tsv")
OUT = os.path.join(ROOT, "assets", "Fonts")

NOTO_SANS = "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf"
NOTO_CJK = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc"
CJK_LICENCE = "/usr/share/doc/fonts-noto-cjk/copyright"

LANGUAGES = ["en", "ja", "zh-Hans", "zh-Hant", "ko", "es", "de", "fr", "ru", "it", "pt"]

# file name, source file, face index in a collection (None for a plain font), languages
GROUPS = [
    ("Latin.ttf", NOTO_SANS, None, ["en", "es", "de", "fr", "ru", "it", "pt"]),
    ("Japanese.otf", NOTO_CJK, 0, ["ja"]),
    ("Korean.otf", NOTO_CJK, 1, ["ko"]),
    ("SimplifiedChinese.otf", NOTO_CJK, 2, ["zh-Hans"]),
    ("TraditionalChinese.otf", NOTO_CJK, 3, ["zh-Hant"]),
]

# Rows naming a language in its own language are drawn with that language's font.
LANGUAGE_NAME_KEYS = {"LANG_NAME_" + code.upper().replace("-", "_"): code for code in LANGUAGES}

# Drawn by the game itself in every language: the version label, the debug
# overlay (frame rate, screen number), the letter and digit wheels, marks.
ALWAYS = "".join(chr(c) for c in range(0x20, 0x7F)) + "\u00a0…×・·"

# The developer progress-skip board has Japanese labels; it is drawn with the Japanese font.
DEBUG_JAPANESE = (
    "ちんあなご テーブル・箱 ゲート 窓○△□ プクプク準備 プクプク 宝箱 小部屋の扉 電灯スイッチ "
    "ちょうちんアンコウ キッチンドア さかなコイン ケーキの図形 タコダイヤル コイン並び替え "
    "3x3ボタン押し ダイヤル回し図形 冷蔵庫数字3桁 キッチン床 ワッフルを焼く ワッフルを配る カメ "
    "ヒトデボタン押し スロット イルカ 潜水艦 さかなボタン押し 全クリア"
)
EXTRA = {"ja": DEBUG_JAPANESE}


def fail(message):
    sys.stderr.write("make-fonts: " + message + "\n")
    sys.exit(1)


def read_texts():
    """Code points needed per language (texts.tsv is checked in full by the game's loader)."""
    with open(TEXTS, encoding="utf-8") as f:
        lines = f.read().split("\n")
    header = lines[0].lstrip("\ufeff").rstrip("\r").split("\t")
    if header != ["key"] + LANGUAGES:
        fail("unexpected header in " + TEXTS)
    needed = {lang: set() for lang in LANGUAGES}
    for number, line in enumerate(lines[1:], start=2):
        line = line.rstrip("\r")
        if not line:
            continue
        cells = line.split("\t")
        if len(cells) != len(header):
            fail("line %d: %d cells, expected %d" % (number, len(cells), len(header)))
        key = cells[0]
        for lang, text in zip(LANGUAGES, cells[1:]):
            text = text.replace("\\n", "\n").replace("\\\\", "\\")
            target = LANGUAGE_NAME_KEYS.get(key, lang)
            needed[target].update(ord(ch) for ch in text if ch != "\n")
    return needed


def load_face(path, index):
    # No timestamp rewrite on save, so a rerun gives the same bytes.
    if index is None:
        return TTFont(path, recalcTimestamp=False, lazy=False)
    collection = TTCollection(path, recalcTimestamp=False, lazy=False)
    return collection.fonts[index]


def cut(name, path, index, languages, needed):
    font = load_face(path, index)
    available = set(font.getBestCmap())
    wanted = set()
    for lang in languages:
        missing = sorted(needed[lang] - available)
        if missing:
            fail("%s lacks %s for %s" % (os.path.basename(path), " ".join("U+%04X" % c for c in missing), lang))
        wanted |= needed[lang]
        wanted |= {ord(ch) for ch in EXTRA.get(lang, "")} & available
    # Marks the source font does not have are left out; the game draws them with other marks.
    wanted |= {ord(ch) for ch in ALWAYS} & available

    options = subset.Options()
    options.layout_features = ["kern", "liga", "ccmp", "locl", "mark", "mkmk"]
    options.name_IDs = ["*"]          # keep the copyright and licence records
    options.name_languages = ["*"]
    options.hinting = False           # raylib rasterises without hinting
    options.notdef_outline = True
    options.recalc_timestamp = False
    subsetter = subset.Subsetter(options)
    subsetter.populate(unicodes=sorted(wanted))
    subsetter.subset(font)
    target = os.path.join(OUT, name)
    font.save(target)
    return target, len(wanted)


def write_licence():
    """The OFL text as Debian ships it in the copyright file, unwrapped from its indent."""
    with open(CJK_LICENCE, encoding="utf-8") as f:
        lines = f.read().split("\n")
    try:
        start = next(i for i, l in enumerate(lines)
                     if l.startswith("License: SIL-1.1") and i + 1 < len(lines) and lines[i + 1].startswith(" "))
    except StopIteration:
        fail("no licence text in " + CJK_LICENCE)
    body = []
    for line in lines[start + 1:]:
        if not line.startswith(" "):
            break
        line = line[1:]
        body.append("" if line == "." else line)
    head = [
        "The fonts in this folder are cut from Noto Sans, Noto Sans CJK and (in the",
        "Arabic pictures) Noto Sans Arabic:",
        "  Copyright 2015-2020 Google LLC (Noto Sans, Noto Sans Arabic).",
        "  Copyright 2014-2021 Adobe (http://www.adobe.com/) (Noto Sans CJK).",
        "They are licensed under the SIL Open Font License, Version 1.1, below.",
        "",
    ]
    with open(os.path.join(OUT, "OFL.txt"), "w", encoding="utf-8", newline="\n") as f:
        f.write("\n".join(head + body).rstrip("\n") + "\n")


def main():
    needed = read_texts()
    os.makedirs(OUT, exist_ok=True)
    mapping = {}
    for name, path, index, languages in GROUPS:
        target, count = cut(name, path, index, languages, needed)
        print("%-24s %5d code points %8d bytes" % (name, count, os.path.getsize(target)))
        for lang in languages:
            mapping[lang] = name
    with open(os.path.join(OUT, "fonts.json"), "w", encoding="utf-8", newline="\n") as f:
        json.dump({lang: mapping[lang] for lang in LANGUAGES}, f, indent=2, ensure_ascii=False)
        f.write("\n")
    write_licence()


if __name__ == "__main__":
    main()

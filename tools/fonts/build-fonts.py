#!/usr/bin/python3
"""Rebuilds the game's font subsets from Debian's Noto fonts and the game's own texts.

Every face listed in src/Tumblewick/Content/fonts/fonts.json is cut down to its fixed ranges
("keep": printable ASCII and the script's own block), the characters players write their names
with ("keepForNames": the common level of a national character standard, for the CJK faces),
plus every character of the texts in src/Tumblewick/Content/Text/*.json that falls in its
"fromTexts" ranges and that the source face draws. Run it again after adding or changing a text, so no text meets a missing glyph:

    apt-get install fonts-noto-core fonts-noto-cjk fonttools
    /usr/bin/python3 tools/fonts/build-fonts.py

It fails, naming them, when a text holds characters that no face can draw. Shaping tables
(GSUB, GPOS) are kept for the kept glyphs: conjuncts, vowel signs and mark placement
need them, and fontTools keeps every feature a shaper applies by default. Hinting is dropped; the game rasterises unhinted.
"""
import json
import os
import sys
import unicodedata
from pathlib import Path

from fontTools import subset
from fontTools.ttLib import TTFont

ROOT = Path(__file__).resolve().parents[2]
CONTENT = ROOT / "src" / "Tumblewick" / "Content"
FONTS = CONTENT / "fonts"
TEXTS = CONTENT / "Text"
LICENCE_SOURCE = Path("/usr/share/doc/fonts-noto-core/copyright")

# Characters that shape or break text but never need a glyph of their own.
INVISIBLE = {0x0A, 0x0D, 0x09, 0x200B, 0x200C, 0x200D, 0x2060, 0xFEFF}


def ranges(spec):
    for item in spec:
        lo, _, hi = item.partition("-")
        yield int(lo, 16), int(hi or lo, 16)


def in_ranges(cp, spans):
    return any(lo <= cp <= hi for lo, hi in spans)


def strings(node):
    """Every string anywhere in a JSON document (keys excluded)."""
    if isinstance(node, str):
        yield node
    elif isinstance(node, dict):
        for value in node.values():
            yield from strings(value)
    elif isinstance(node, list):
        for value in node:
            yield from strings(value)


def text_characters():
    chars = set()
    for path in sorted(TEXTS.glob("*.json")):
        with open(path, encoding="utf-8") as f:
            for s in strings(json.load(f)):
                # the game composes text before drawing it, so the composed forms are what it asks for
                chars.update(ord(c) for c in unicodedata.normalize("NFC", s))
    return chars


def standard_characters(codec, rows, cells, wanted):
    """The characters of a two-byte national standard in the given lead-byte rows that `wanted` takes."""
    chars = set()
    for lead in rows:
        for trail in cells:
            try:
                text = bytes([lead, trail]).decode(codec)
            except UnicodeDecodeError:
                continue
            if len(text) == 1 and wanted(ord(text)):
                chars.add(ord(text))
    return chars


def han(cp):
    return 0x4E00 <= cp <= 0x9FFF


EUC_CELLS = range(0xA1, 0xFF)
BIG5_CELLS = [*range(0x40, 0x7F), *range(0xA1, 0xFF)]

# Names come from players, not from the texts: each CJK face keeps the characters that the
# common level of its own country's standard holds, so a name typed in it draws.
NAME_SETS = {
    # KS X 1001: the 2,350 Hangul syllables in everyday use
    "hangul-ksx1001": lambda: standard_characters("euc_kr", range(0xB0, 0xC9), EUC_CELLS, lambda cp: 0xAC00 <= cp <= 0xD7A3),
    # JIS X 0208 level 1 kanji, with every kana
    "kanji-jis-level1": lambda: standard_characters("euc_jp", range(0xB0, 0xD0), EUC_CELLS, han)
    | set(range(0x3041, 0x3097)) | set(range(0x30A1, 0x30FB)),
    # GB 2312 level 1 hanzi
    "hanzi-gb2312-level1": lambda: standard_characters("gb2312", range(0xB0, 0xD8), EUC_CELLS, han),
    # Big5's frequently used hanzi
    "hanzi-big5-common": lambda: standard_characters("big5", range(0xA4, 0xC7), BIG5_CELLS, han),
}


def open_face(face):
    return TTFont(face["source"], fontNumber=face.get("fontNumber", 0), lazy=False, recalcTimestamp=False)


def build_face(face, text_chars):
    font = open_face(face)
    cmap = font.getBestCmap()
    keep = list(ranges(face["keep"]))
    wanted = list(ranges(face["fromTexts"]))
    chars = {cp for cp in cmap if in_ranges(cp, keep)}
    chars |= {cp for cp in text_chars if cp in cmap and in_ranges(cp, wanted)}
    for name in face.get("keepForNames", []):
        if name not in NAME_SETS:
            sys.exit(f"fonts.json: face {face['name']} keeps an unknown set of name characters \"{name}\"")
        chars |= {cp for cp in NAME_SETS[name]() if cp in cmap}

    options = subset.Options()
    # fontTools' default features are those a shaper applies by default (Indic, Thai marks,
    # kerning, locl, ccmp); the CJK faces' alternates (aalt, jp78, trad...) would triple their size
    options.name_IDs = ["*"]
    options.name_languages = ["*"]
    options.hinting = False
    options.notdef_outline = True
    options.glyph_names = False
    options.drop_tables += ["DSIG"]
    subsetter = subset.Subsetter(options)
    subsetter.populate(unicodes=sorted(chars))
    subsetter.subset(font)
    out = FONTS / face["file"]
    font.save(out)
    return out, set(font.getBestCmap())


def copyright_of(path):
    name = TTFont(path)["name"]
    return name.getDebugName(0) or "", name.getDebugName(4) or ""


def ofl_text():
    """The OFL 1.1 body as Debian's copyright file carries it: the stand-alone licence paragraph, unfolded."""
    raw = LICENCE_SOURCE.read_text(encoding="utf-8").splitlines()
    for i, line in enumerate(raw[:-1]):
        if line.strip() == "License: OFL-1.1" and raw[i + 1].startswith(" "):
            lines = []
            for body in raw[i + 1:]:
                if not body.startswith(" "):
                    break
                lines.append("" if body.strip() == "." else body[1:])
            return "\n".join(lines).strip() + "\n"
    sys.exit(f"could not read the OFL text from {LICENCE_SOURCE}")


def main():
    with open(FONTS / "fonts.json", encoding="utf-8") as f:
        catalogue = json.load(f)
    text_chars = text_characters()

    covered = set()
    notices = []
    for face in catalogue["faces"]:
        out, cmap = build_face(face, text_chars)
        covered |= cmap
        notice, full_name = copyright_of(out)
        notices.append(f"{out.name} ({full_name}): {notice}")
        print(f"{out.name:40} {os.path.getsize(out) / 1024:8.1f} KB  {len(cmap):5} characters")

    missing = sorted(cp for cp in text_chars - covered if cp not in INVISIBLE)
    if missing:
        listed = ", ".join(f"U+{cp:04X} {unicodedata.name(chr(cp), '?')}" for cp in missing)
        sys.exit(f"no face draws these characters of the texts: {listed}")

    licence = FONTS / "Noto-LICENSE.txt"
    licence.write_text(
        "The Noto fonts in this folder are subsets, made by tools/fonts/build-fonts.py, of the\n"
        "Noto Sans faces packaged by Debian (fonts-noto-core, fonts-noto-cjk).\n\n"
        + "\n".join(notices)
        + "\n\nThis Font Software is licensed under the SIL Open Font License, Version 1.1.\n\n"
        + ofl_text(),
        encoding="utf-8")
    print(f"{len(text_chars)} characters in the texts, all drawn")


if __name__ == "__main__":
    main()

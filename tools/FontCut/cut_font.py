#!/usr/bin/env python3
"""Cuts the game's CJK font out of Debian's Noto Sans CJK (OFL 1.1) with fonttools' subsetter.

Keeps the codepoints of every text the game can show (UI packages, tables, string literals of
the game's code), printable ASCII and Latin-1, common punctuation and symbols, and the 3,755
common Chinese characters (GB 2312 level 1), so text typed or fetched later draws too.

    apt-get install fonts-noto-cjk python3-fonttools
    python3 tools/FontCut/cut_font.py

Writes content/fonts/ (the faces, the licence, and the list of kept codepoints).
"""
import json
import os
import re
import subprocess
import sys

try:
    import fontTools  # noqa: F401
except ImportError:
    # A python of its own (pyenv, venv) may not see Debian's package: use the system one.
    if os.path.exists("/usr/bin/python3") and os.path.realpath(sys.executable) != os.path.realpath("/usr/bin/python3"):
        os.execv("/usr/bin/python3", ["/usr/bin/python3"] + sys.argv)
    sys.exit("fonttools is missing: apt-get install python3-fonttools")

from fontTools import subset
from fontTools.ttLib import TTCollection

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
CONTENT = os.path.join(ROOT, "content")
OUT = os.path.join(CONTENT, "fonts")
SOURCES = {
    "NotoSansCJKsc-Regular.subset.otf": "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc",
    "NotoSansCJKsc-Bold.subset.otf": "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc",
}
FACE_NAME = "Noto Sans CJK SC"
COPYRIGHT_FILE = "/usr/share/doc/fonts-noto-cjk/copyright"


def texts_of_json(value, into):
    if isinstance(value, dict):
        for k, v in value.items():
            into.add(k)
            texts_of_json(v, into)
    elif isinstance(value, list):
        for v in value:
            texts_of_json(v, into)
    elif isinstance(value, str):
        into.add(value)


def game_codepoints():
    texts = set()
    for folder, _, files in os.walk(CONTENT):
        for name in files:
            if name.endswith((".json", "_fui.bytes")):
                with open(os.path.join(folder, name), encoding="utf-8") as f:
                    texts_of_json(json.load(f), texts)
    literal = re.compile(r'"(?:[^"\\\n]|\\.)*"')
    for folder, _, files in os.walk(os.path.join(ROOT, "src")):
        for name in files:
            if name.endswith(".cs"):
                with open(os.path.join(folder, name), encoding="utf-8") as f:
                    texts.update(literal.findall(f.read()))
    return {ord(c) for t in texts for c in t if ord(c) >= 0x80}


def common_codepoints():
    cps = set(range(0x20, 0x7F)) | set(range(0xA0, 0x100))
    cps |= set(range(0x2010, 0x2028)) | set(range(0x2030, 0x205F))  # dashes, quotes, ellipsis, per mille
    cps |= set(range(0x2190, 0x2200))  # arrows
    cps |= set(range(0x2460, 0x2500))  # circled numbers
    cps |= set(range(0x25A0, 0x2700))  # shapes, stars, suits
    cps |= set(range(0x3000, 0x3040))  # CJK punctuation
    cps |= set(range(0xFF01, 0xFF5F)) | set(range(0xFFE0, 0xFFE7))  # full-width forms
    # GB 2312 rows 1-9 (symbols, full-width letters, kana, Greek, Cyrillic) and 16-55 (level 1 hanzi).
    for row in list(range(0xA1, 0xAA)) + list(range(0xB0, 0xD8)):
        for cell in range(0xA1, 0xFF):
            try:
                cps.add(ord(bytes([row, cell]).decode("gb2312")))
            except UnicodeDecodeError:
                pass
    return cps


def sc_face_index(path):
    for i, font in enumerate(TTCollection(path).fonts):
        if font["name"].getDebugName(1) == FACE_NAME:
            return i
    sys.exit(f"{FACE_NAME} not found in {path}")


def licence_text():
    # The OFL as Debian ships it in the package's copyright file, with the fonts' own copyright line.
    with open(COPYRIGHT_FILE, encoding="utf-8") as f:
        all_lines = f.read().split("\n")
    lines = []
    for i, line in enumerate(all_lines):
        # The stand-alone licence paragraph: its heading is followed by indented text.
        if line.strip() == "License: SIL-1.1" and i + 1 < len(all_lines) and all_lines[i + 1].startswith(" "):
            for text in all_lines[i + 1:]:
                if not text.startswith(" "):
                    break
                lines.append("" if text.strip() == "." else text[1:])
            break
    if not lines:
        sys.exit("the OFL text was not found in " + COPYRIGHT_FILE)
    font = TTCollection(SOURCES["NotoSansCJKsc-Regular.subset.otf"]).fonts[0]
    head = [
        "Noto Sans CJK SC, cut to the characters of this game by tools/FontCut/cut_font.py.",
        font["name"].getDebugName(0),
        "",
    ]
    return "\n".join(head + lines).rstrip() + "\n"


def main():
    cps = sorted(game_codepoints() | common_codepoints())
    os.makedirs(OUT, exist_ok=True)
    for out_name, source in SOURCES.items():
        if not os.path.exists(source):
            sys.exit(f"{source} is missing: apt-get install fonts-noto-cjk")
        options = subset.Options()
        options.font_number = sc_face_index(source)
        options.layout_features = ["kern", "palt", "halt", "vert", "locl"]
        options.name_IDs = ["*"]
        options.name_languages = ["*"]
        options.hinting = False
        options.desubroutinize = False
        options.notdef_outline = True
        font = subset.load_font(source, options)
        subsetter = subset.Subsetter(options)
        subsetter.populate(unicodes=cps)
        subsetter.subset(font)
        path = os.path.join(OUT, out_name)
        subset.save_font(font, path, options)
        print(f"{out_name}: {os.path.getsize(path) / 1048576:.2f} MiB")
    with open(os.path.join(OUT, "OFL.txt"), "w", encoding="utf-8") as f:
        f.write(licence_text())
    with open(os.path.join(OUT, "codepoints.txt"), "w", encoding="utf-8") as f:
        f.write("# codepoints kept in the cut faces, written by tools/FontCut/cut_font.py\n")
        for cp in cps:
            f.write(f"{cp:04X}\n")
    print(f"{len(cps)} codepoints")


if __name__ == "__main__":
    main()

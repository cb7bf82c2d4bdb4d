#!/usr/bin/env python3
"""Cuts the bold Chinese/Japanese face the game draws titles and buttons with.

Source: Noto Sans CJK SC Bold from Debian's fonts-noto-cjk (apt-get install fonts-noto-cjk
python3-fonttools). Kept: every GB 2312 hanzi, every JIS X 0208 kanji and symbol, kana, CJK
punctuation, full-width forms (not the half-width Hangul, which Nanum draws), and every Han or
kana character of the language tables. Latin, Cyrillic and Hangul stay with the faces that draw
them already, so the subset is about a tenth of the full face.

    /usr/bin/python3 tools/fonts/subset-bold-cjk.py            # writes content/fonts/NotoSansCJKsc-Bold-subset.otf
    /usr/bin/python3 tools/fonts/subset-bold-cjk.py --check    # names table characters the subset lacks
"""
import argparse
import glob
import os
import sys

from fontTools import subset
from fontTools.ttLib import TTCollection, TTFont

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
SOURCE = "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc"
SOURCE_INDEX_NAME = "Noto Sans CJK SC Bold"
OUT = os.path.join(ROOT, "content", "fonts", "NotoSansCJKsc-Bold-subset.otf")


def is_cjk(cp):
    return (0x2E80 <= cp <= 0x2FDF or 0x3000 <= cp <= 0x30FF or 0x31F0 <= cp <= 0x31FF or
            0x3400 <= cp <= 0x4DBF or 0x4E00 <= cp <= 0x9FFF or 0xF900 <= cp <= 0xFAFF or
            0xFE30 <= cp <= 0xFE4F or 0xFF00 <= cp <= 0xFF9F or 0xFFE0 <= cp <= 0xFFEF or
            0x20000 <= cp <= 0x2FFFF)


def double_byte(encoding, first_rows, cells=range(0xA1, 0xFF)):
    chars = set()
    for row in first_rows:
        for cell in cells:
            try:
                chars.add(ord(bytes([row, cell]).decode(encoding)))
            except UnicodeDecodeError:
                pass
    return chars


def table_characters():
    chars = set()
    for path in glob.glob(os.path.join(ROOT, "content", "**", "*.tsv"), recursive=True):
        with open(path, encoding="utf-8") as f:
            for ch in f.read():
                if is_cjk(ord(ch)):
                    chars.add(ord(ch))
    return chars


def wanted():
    chars = set()
    chars |= double_byte("gb2312", range(0xA1, 0xF8))       # GB 2312: symbols, kana, all 6763 hanzi
    chars |= double_byte("euc_jp", range(0xA1, 0xF5))       # JIS X 0208: symbols, kana, kanji
    chars |= set(range(0x3000, 0x3100))                      # CJK punctuation, hiragana, katakana
    chars |= set(range(0x31F0, 0x3200))                      # small katakana
    chars |= set(range(0xFF00, 0xFFA0)) | set(range(0xFFE0, 0xFFEF))  # full-width forms, half-width kana
    chars |= table_characters()
    return {c for c in chars if is_cjk(c)}


def source_font():
    collection = TTCollection(SOURCE)
    for font in collection.fonts:
        if font["name"].getDebugName(4) == SOURCE_INDEX_NAME:
            return font
    sys.exit(f"{SOURCE} has no face named {SOURCE_INDEX_NAME}")


def main():
    parser = argparse.ArgumentParser()
    parser.add_argument("--check", action="store_true", help="only list table characters the committed subset lacks")
    args = parser.parse_args()
    if args.check:
        cmap = TTFont(OUT).getBestCmap()
        missing = sorted(c for c in table_characters() if c not in cmap)
        for c in missing:
            print(f"U+{c:04X} {chr(c)}")
        sys.exit(1 if missing else 0)

    font = source_font()
    cmap = font.getBestCmap()
    keep = sorted(c for c in wanted() if c in cmap)
    options = subset.Options()
    options.hinting = False
    options.layout_features = []          # the game lays text out itself: no shaping tables
    options.name_IDs = ["*"]              # keep the copyright and licence records
    options.notdef_outline = True
    subsetter = subset.Subsetter(options)
    subsetter.populate(unicodes=keep)
    subsetter.subset(font)
    font.save(OUT)
    print(f"{OUT}: {len(keep)} characters, {os.path.getsize(OUT):,} bytes")


if __name__ == "__main__":
    main()

"""Makes the game's fonts: subsets of Debian's NanumGothic and IPA Gothic, renamed as the font
licences ask, covering printable ASCII, a generous set of Hangul or kana and kanji, and every
character the game's texts use. Run it through subset-fonts.sh after adding texts."""

import glob
import json
import os
import sys

from fontTools import subset
from fontTools.ttLib import TTFont

REPOSITORY = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
CONTENT = os.path.join(REPOSITORY, "src", "Game", "content")
OUTPUT = os.path.join(CONTENT, "fonts")

NANUM = "/usr/share/fonts/truetype/nanum/NanumGothic.ttf"
NANUM_BOLD = "/usr/share/fonts/truetype/nanum/NanumGothicBold.ttf"
IPA_GOTHIC = "/usr/share/fonts/opentype/ipafont-gothic/ipag.ttf"

# Family names for the subsets: the licences forbid the original names on modified fonts.
FAMILY = {"en": "Nightward Sans", "ko": "Nightward Sans KR", "ja": "Nightward Sans JP"}


def text_files():
    for folder, pattern in (("texts", "*.json"), ("scenes", "*.json"), ("templates", "*.json")):
        yield from sorted(glob.glob(os.path.join(CONTENT, folder, pattern)))


def string_literals(source, path):
    """Every string in a content file; the files allow // and /* */ comments, which hold no text."""
    index = 0
    while index < len(source):
        character = source[index]
        if source.startswith("//", index):
            end = source.find("\n", index)
            index = len(source) if end < 0 else end
        elif source.startswith("/*", index):
            end = source.find("*/", index + 2)
            if end < 0:
                sys.exit(f"{path}: a /* comment is never closed")
            index = end + 2
        elif character == '"':
            end = index + 1
            while end < len(source) and source[end] != '"':
                end += 2 if source[end] == "\\" else 1
            if end >= len(source):
                sys.exit(f"{path}: a text is never closed")
            yield json.loads(source[index:end + 1])
            index = end + 1
        else:
            index += 1


def characters_of_texts():
    found = set()
    for path in text_files():
        with open(path, encoding="utf-8") as file:
            source = file.read()
        for text in string_literals(source, path):
            found.update(ord(character) for character in text if character not in "\r\n\t")
    return found


def is_hangul(codepoint):
    return 0xAC00 <= codepoint <= 0xD7A3 or 0x1100 <= codepoint <= 0x11FF or 0x3130 <= codepoint <= 0x318F


def is_japanese(codepoint):
    return (0x3040 <= codepoint <= 0x30FF or 0x31F0 <= codepoint <= 0x31FF
            or 0x4E00 <= codepoint <= 0x9FFF or 0x3400 <= codepoint <= 0x4DBF or 0xFF65 <= codepoint <= 0xFF9F)


def decoded(encoding, first_rows, last_rows):
    """Every character of a two-byte national standard, rows first..last, as codepoints."""
    found = set()
    for lead in range(first_rows, last_rows + 1):
        for trail in range(0xA1, 0xFF):
            try:
                found.update(ord(character) for character in bytes([lead, trail]).decode(encoding))
            except UnicodeDecodeError:
                pass
    return found


PRINTABLE_ASCII = set(range(0x20, 0x7F))
PUNCTUATION = {0x00A0, 0x00A9, 0x00B7, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2026, 0x2022, 0x25CF, 0x25CB}
LATIN_1 = set(range(0xA1, 0x100))
# KS X 1001's 2,350 syllables (EUC-KR rows 0xB0-0xC8) and the compatibility jamo.
KOREAN = decoded("euc_kr", 0xB0, 0xC8) | set(range(0x3131, 0x318F))
# Kana, CJK punctuation, full-width forms and JIS X 0208 level 1 kanji (EUC-JP rows 0xB0-0xCF).
JAPANESE = (set(range(0x3000, 0x3040)) | set(range(0x3041, 0x3097)) | set(range(0x3099, 0x3100))
            | set(range(0xFF01, 0xFF5F)) | set(range(0xFF61, 0xFFA0)) | decoded("euc_jp", 0xB0, 0xCF))
CJK_PUNCTUATION = set(range(0x3000, 0x3020)) | set(range(0xFF01, 0xFF5F))


def covered(path):
    return set(TTFont(path, lazy=True).getBestCmap().keys())


def make(source, target, family, style, wanted, required):
    available = covered(source)
    missing = sorted(codepoint for codepoint in required if codepoint not in available)
    if missing:
        listing = " ".join(f"U+{codepoint:04X} {chr(codepoint)}" for codepoint in missing)
        sys.exit(f"{os.path.basename(source)} lacks characters the texts use for {os.path.basename(target)}: {listing}")
    keep = sorted(codepoint for codepoint in wanted | required if codepoint in available)
    options = subset.Options()
    options.hinting = False
    options.desubroutinize = True
    options.layout_features = ["kern", "liga", "vert", "vrt2"]
    options.name_IDs = [0, 1, 2, 3, 4, 5, 6, 13, 14]
    options.notdef_outline = True
    # VTT hinting sources: of no use without hinting.
    options.drop_tables += ["TSI0", "TSI1", "TSI2", "TSI3", "TSI5"]
    font = TTFont(source)
    subsetter = subset.Subsetter(options)
    subsetter.populate(unicodes=keep)
    subsetter.subset(font)
    rename(font, family, style)
    font.save(target)
    return len(keep), os.path.getsize(target)


def rename(font, family, style):
    full = family if style == "Regular" else f"{family} {style}"
    postscript = full.replace(" ", "") if style == "Regular" else f"{family.replace(' ', '')}-{style}"
    names = {1: family, 2: style, 3: f"Nightward:{postscript}", 4: full, 6: postscript}
    table = font["name"]
    for record in list(table.names):
        if record.nameID in names:
            table.setName(names[record.nameID], record.nameID, record.platformID, record.platEncID, record.langID)
        elif record.nameID in (16, 17):
            table.removeNames(nameID=record.nameID)


def main():
    for path in (NANUM, NANUM_BOLD, IPA_GOTHIC):
        if not os.path.exists(path):
            sys.exit(f"{path} is missing: apt-get install fonts-nanum fonts-ipafont-gothic")
    os.makedirs(OUTPUT, exist_ok=True)
    used = characters_of_texts()
    hangul = {codepoint for codepoint in used if is_hangul(codepoint)}
    japanese = {codepoint for codepoint in used if is_japanese(codepoint)}
    shared = used - hangul - japanese
    latin = PRINTABLE_ASCII | PUNCTUATION | LATIN_1

    # Latin and punctuation of the texts must show in every language's font; CJK punctuation in the two CJK fonts.
    required_latin = shared - CJK_PUNCTUATION - set(range(0x3000, 0x3100))
    jobs = [
        (NANUM, "en.ttf", FAMILY["en"], "Regular", latin, PRINTABLE_ASCII | required_latin),
        (NANUM_BOLD, "en-bold.ttf", FAMILY["en"], "Bold", latin, PRINTABLE_ASCII | required_latin),
        (NANUM, "ko.ttf", FAMILY["ko"], "Regular", latin | KOREAN | CJK_PUNCTUATION, PRINTABLE_ASCII | required_latin | hangul),
        (NANUM_BOLD, "ko-bold.ttf", FAMILY["ko"], "Bold", latin | KOREAN | CJK_PUNCTUATION, PRINTABLE_ASCII | required_latin | hangul),
        (IPA_GOTHIC, "ja.ttf", FAMILY["ja"], "Regular", latin | JAPANESE, PRINTABLE_ASCII | required_latin | japanese),
    ]
    for source, name, family, style, wanted, required in jobs:
        count, size = make(source, os.path.join(OUTPUT, name), family, style, wanted, required)
        print(f"{name}: {count} characters, {size / 1024:.0f} KiB (from {os.path.basename(source)})")
    print(f"texts use {len(used)} distinct characters: {len(hangul)} Hangul, {len(japanese)} Japanese, {len(shared)} other")


if __name__ == "__main__":
    main()

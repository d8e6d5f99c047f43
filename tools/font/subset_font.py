#!/usr/bin/python3
"""Builds the game's font: the Simplified Chinese face of Noto Sans CJK cut down to the
characters the game can show (every character in content/*.json and in the code under src/,
plus printable ASCII and common punctuation), written to content/Fonts with its licence.

Usage: subset_font.py SOURCE.ttc REPO_ROOT
"""
import pathlib
import sys

from fontTools import subset
from fontTools.ttLib import TTCollection, TTFont

FACE_FAMILY = "Noto Sans CJK SC"
OUT_NAME = "NotoSansSC-Regular.otf"

# Kept whether or not a text uses them today: a designer typing a new line should not need a
# new font for a comma. Latin-1 punctuation, general punctuation, CJK symbols and full-width forms.
EXTRA = (
    [chr(c) for c in range(0x20, 0x7F)]
    + [chr(c) for c in range(0xA0, 0x100)]
    + list("‐‑‒–—―‘’‚“”„†‡•…‰′″‹›※")
    + [chr(c) for c in range(0x3000, 0x3020)]
    + [chr(c) for c in range(0xFF01, 0xFF5F)]
    + list("←↑→↓★☆●○■□▲△▼▽◆◇✓♥€℃№")
)


def game_characters(root: pathlib.Path) -> set:
    chars = set(EXTRA)
    # Whole files, not just their strings: a few characters too many cost nothing, one too few
    # shows as a box.
    for pattern, folder in (("*.json", "content"), ("*.cs", "src")):
        for path in sorted((root / folder).rglob(pattern)):
            if "bin" in path.parts or "obj" in path.parts:
                continue
            chars.update(path.read_text(encoding="utf-8", errors="replace"))
    return {c for c in chars if ord(c) >= 0x20 and c != "\ufffd" and not 0xD800 <= ord(c) < 0xE000}


def find_face(source: str) -> TTFont:
    if source.endswith((".ttc", ".otc")):
        collection = TTCollection(source, lazy=False)
        for font in collection.fonts:
            if font["name"].getDebugName(1) == FACE_FAMILY:
                return font
        sys.exit(f"subset_font: no face named {FACE_FAMILY!r} in {source}")
    return TTFont(source)


def main() -> None:
    if len(sys.argv) != 3:
        sys.exit(__doc__)
    source, root = sys.argv[1], pathlib.Path(sys.argv[2])
    chars = game_characters(root)
    font = find_face(source)
    cmap = font.getBestCmap()
    missing = sorted(c for c in chars if ord(c) not in cmap and not c.isspace())
    options = subset.Options()
    options.layout_features = ["kern", "vert", "vrt2"]
    options.name_IDs = ["*"]
    options.notdef_outline = True
    options.hinting = False
    subsetter = subset.Subsetter(options)
    subsetter.populate(unicodes=[ord(c) for c in chars])
    subsetter.subset(font)
    out_dir = root / "content" / "Fonts"
    out_dir.mkdir(parents=True, exist_ok=True)
    out = out_dir / OUT_NAME
    # Keep the source's time stamp, so the same texts give the same bytes (no churn in git).
    font.recalcTimestamp = False
    font.save(str(out))
    kept = len(TTFont(str(out)).getBestCmap())
    print(f"subset_font: {len(chars)} characters asked, {kept} in {out} ({out.stat().st_size // 1024} KiB)")
    if missing:
        print(f"subset_font: not in the source font (the system font will draw them): {''.join(missing)}")


if __name__ == "__main__":
    main()

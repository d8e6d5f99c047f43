#!/usr/bin/env bash
# Rebuilds content/Fonts/NotoSansSC-Regular.otf from Debian's fonts-noto-cjk, cut down to the
# characters in content/ and src/. Run it after adding texts: tools/font/rebuild.sh
# Needs python3-fonttools (installed here when missing, through sudo when not root); the font
# package is downloaded, not installed.
set -euo pipefail
root="$(cd "$(dirname "$0")/../.." && pwd)"
here="$root/tools/font"

as_root=()
[ "$(id -u)" -eq 0 ] || as_root=(sudo)
if ! /usr/bin/python3 -c 'import fontTools' 2>/dev/null; then
  echo "rebuild.sh: installing python3-fonttools"
  "${as_root[@]}" apt-get install -y -qq --no-install-recommends python3-fonttools || {
    "${as_root[@]}" apt-get update -qq && "${as_root[@]}" apt-get install -y -qq --no-install-recommends python3-fonttools
  }
fi

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
chmod a+rwx "$work" # apt's download user writes here
(cd "$work" && apt-get download fonts-noto-cjk >/dev/null) || {
  echo "rebuild.sh: could not download fonts-noto-cjk (run apt-get update?)" >&2
  exit 1
}
deb=("$work"/fonts-noto-cjk_*.deb)
dpkg-deb -x "${deb[0]}" "$work/x"
echo "rebuild.sh: source $(basename "${deb[0]}")"

/usr/bin/python3 "$here/subset_font.py" "$work/x/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc" "$root"

# The licence travels with the font: the copyright notice of the face, then the OFL text.
{
  echo "NotoSansSC-Regular.otf is a subset of Noto Sans CJK SC Regular (Debian package"
  echo "$(basename "${deb[0]}" .deb)), licensed under the SIL Open Font License 1.1:"
  echo
  /usr/bin/python3 -c 'import sys; from fontTools.ttLib import TTFont; print(TTFont(sys.argv[1])["name"].getDebugName(0))' "$root/content/Fonts/NotoSansSC-Regular.otf"
  echo
  # The package's copyright file holds the licence as a stand-alone "License: SIL-1.1" paragraph.
  dpkg-deb --fsys-tarfile "${deb[0]}" | tar -xO ./usr/share/doc/fonts-noto-cjk/copyright |
    awk '/^License: SIL-1.1$/ { inside = 1; text = ""; next }
         inside && /^ / { line = substr($0, 2); if (line == ".") line = ""; text = text line "\n"; next }
         inside { inside = 0; if (text != "") last = text }
         END { if (inside && text != "") last = text; printf "%s", last }'
} > "$root/content/Fonts/OFL.txt"
echo "rebuild.sh: wrote content/Fonts/NotoSansSC-Regular.otf and content/Fonts/OFL.txt"

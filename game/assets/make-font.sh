#!/usr/bin/env bash
# Regenerates ui-font.otf: Noto Sans CJK SC (face 2 of Debian's NotoSansCJK-Regular.ttc, SIL OFL 1.1)
# cut down to printable ASCII plus every non-ASCII character that the game's texts quote.
# Needs: apt-get install fonts-noto-cjk libharfbuzz-bin
# Usage: game/assets/make-font.sh [TEXT_FILE...]   (default: the sources of game/, platform/ and app/
# and the design texts in shared/; tests are left out on purpose, they may name missing characters)
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
src=/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc
[ -f "$src" ] || { echo "missing $src: apt-get install fonts-noto-cjk" >&2; exit 1; }
command -v hb-subset >/dev/null || { echo "missing hb-subset: apt-get install libharfbuzz-bin" >&2; exit 1; }
if [ $# -eq 0 ]; then
  root="$here/../.."
  set -- $(find "$root/game" "$root/platform" "$root/app" -path '*/bin' -prune -o -path '*/obj' -prune -o -name '*.cs' -print)
  # The design texts live in a shared/ folder beside the repository (or further up).
  d="$here/../.."
  for _ in 1 2 3; do d="$d/.."; [ -d "$d/shared" ] && { set -- "$@" "$d"/shared/*.md; break; }; done
fi
# Every code point above 0x7F in the given texts, as hex, comma separated.
extra=$(cat "$@" | { grep -oP '[^\x00-\x7F]' || true; } | sort -u | while read -r ch; do printf '%X,' "'$ch"; done)
hb-subset --font-file="$src" --face-index=2 --unicodes="20-7E,A0-FF,${extra%,}" --name-IDs='*' \
  --output-file="$here/ui-font.otf"
# The code points the font holds, one hex number a line: the game loads exactly these glyphs.
{ seq 32 126; seq 160 255; for h in ${extra//,/ }; do echo $((16#$h)); done; } | sort -n -u | awk '{ printf "%X\n", $1 }' > "$here/ui-font.codepoints"
echo "wrote $here/ui-font.otf ($(stat -c %s "$here/ui-font.otf") bytes)"

#!/usr/bin/env bash
# Cuts the shipped fonts down to the characters the game can show: ASCII, Latin-1, dashes, quotes
# and the ellipsis, arrows, a few math signs and the geometric shapes. The full DejaVu files hold
# 6,000 glyphs and cost 1.5 MB of memory in the running game for nothing; the subset draws every
# screen pixel for pixel the same. Kerning is kept in both its tables.
#
#   tools/subset-fonts.sh FULL_FONT_FOLDER     (the folder of the released DejaVuSans.ttf and DejaVuSans-Bold.ttf)
#
# Needs fontTools (Debian: python3-fonttools). The coverage test in the desktop tests fails if the
# code or content uses a character outside the subset.
set -euo pipefail
cd "$(dirname "$0")/.."
from="${1:?the folder of the full fonts}"
for name in DejaVuSans DejaVuSans-Bold; do
  /usr/bin/env python3 -m fontTools.subset "$from/$name.ttf" \
    --unicodes="U+0020-007E,U+00A0-00FF,U+2010-2027,U+2030-203A,U+2190-21FF,U+2212,U+2248,U+2264-2265,U+25A0-25FF" \
    --layout-features='*' --legacy-kern --no-hinting --drop-tables+=MATH \
    --output-file="content/fonts/$name.ttf"
done

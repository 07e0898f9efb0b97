#!/usr/bin/env bash
# Takes out what install.sh put down, exactly the files it listed in installed-files.txt, and the
# game's folders it leaves empty. The saves and settings (~/.local/share/Orbitfall, or
# $XDG_DATA_HOME/Orbitfall) are never touched. Run it from the installed game's folder, or from an
# unpacked archive with the same PREFIX the install had (default ~/.local).
set -euo pipefail

quiet=0
if [ "${1:-}" = "--quiet" ]; then
  quiet=1
fi
here="$(cd "$(dirname "$0")" && pwd)"
if [ -f "$here/installed-files.txt" ]; then
  manifest="$here/installed-files.txt"
else
  prefix="${PREFIX:-${HOME:?HOME is not set}/.local}"
  manifest="${prefix%/}/lib/orbitfall/installed-files.txt"
fi
if [ ! -f "$manifest" ]; then
  echo "uninstall: Orbitfall is not installed there (no $manifest)" >&2
  exit 1
fi
prefix="$(sed -n '1s/^# prefix //p' "$manifest")"
case "$prefix" in
  /?*) ;;
  *) echo "uninstall: $manifest does not say where the game was installed; nothing removed" >&2; exit 1 ;;
esac
game="$prefix/lib/orbitfall"
data="${XDG_DATA_HOME:-${HOME:-/nonexistent}/.local/share}/Orbitfall"

removed=0
while IFS= read -r f; do
  case "$f" in
    "#"* | "") continue ;;
  esac
  # Only what an install can have put down: under the prefix, no way out of it, never the saves.
  case "$f" in
    "$prefix"/*) ;;
    *) echo "uninstall: '$f' is not under $prefix; left alone" >&2; continue ;;
  esac
  case "/$f/" in
    */../* | */./*) echo "uninstall: '$f' is not a plain path; left alone" >&2; continue ;;
  esac
  case "$f" in
    "$data" | "$data"/* | "$prefix/share/Orbitfall" | "$prefix/share/Orbitfall"/*)
      echo "uninstall: '$f' is in the saves' folder; left alone" >&2; continue ;;
  esac
  if [ -f "$f" ] || [ -L "$f" ]; then
    rm -f -- "$f"
    removed=$((removed + 1))
  fi
done <"$manifest"
rm -f -- "$manifest"
# The game's own folders, now empty; the shared ones (applications, icons, bin) stay.
if [ -d "$game" ]; then
  find "$game" -depth -type d -empty -delete
fi
if [ "$quiet" -eq 0 ]; then
  echo "uninstall: $removed files removed; the saves in $data are as they were"
fi

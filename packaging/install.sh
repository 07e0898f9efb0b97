#!/usr/bin/env bash
# Installs Orbitfall for this user, from the unpacked archive it sits in: the game in
# ~/.local/lib/orbitfall, its desktop entry in ~/.local/share/applications, its icons in
# ~/.local/share/icons/hicolor and a launcher ~/.local/bin/orbitfall. PREFIX=DIR installs under DIR
# instead of ~/.local. Every file it puts down is listed in the game's folder (installed-files.txt),
# and uninstall.sh takes out exactly those; the saves (~/.local/share/Orbitfall) are never touched.
# Run it again to update: the old files go first.
set -euo pipefail

here="$(cd "$(dirname "$0")" && pwd)"
prefix="${PREFIX:-${HOME:?HOME is not set}/.local}"
case "$prefix" in
  /*) ;;
  *) echo "install: PREFIX must be an absolute path, got '$prefix'" >&2; exit 2 ;;
esac
prefix="${prefix%/}"
game="$prefix/lib/orbitfall"
apps="$prefix/share/applications"
icons="$prefix/share/icons/hicolor"
launcher="$prefix/bin/orbitfall"
manifest="$game/installed-files.txt"

if [ ! -x "$here/Orbitfall.Desktop" ] || [ ! -f "$here/orbitfall.desktop" ]; then
  echo "install: run this from the unpacked Orbitfall archive (no Orbitfall.Desktop beside it)" >&2
  exit 2
fi
if [ "$here" = "$game" ]; then
  echo "install: this is the installed copy already; run the install.sh of an unpacked archive" >&2
  exit 2
fi
# The desktop entry quotes the path; these characters would need escaping there.
case "$game" in
  *[\"\`\$\\]* | *$'\n'*) echo "install: the folder '$game' holds a character a desktop entry cannot take (\" \` \$ \\ or a line break); choose another PREFIX" >&2; exit 2 ;;
esac

if [ -f "$manifest" ]; then
  echo "install: updating the copy in $game"
  "$game/uninstall.sh" --quiet
elif [ -e "$game" ] && [ -n "$(ls -A "$game" 2>/dev/null)" ]; then
  echo "install: $game holds files that no install put there; move them away first" >&2
  exit 2
fi

mkdir -p "$game" "$apps"
placed=()

# The game: everything in the archive but the installer.
(cd "$here" && find . -mindepth 1 \( -type f -o -type l \) ! -name install.sh -print0) |
  while IFS= read -r -d '' f; do
    mkdir -p "$game/$(dirname "$f")"
    cp -P --preserve=mode "$here/$f" "$game/$f"
  done
while IFS= read -r -d '' f; do
  placed+=("$f")
done < <(find "$game" -mindepth 1 \( -type f -o -type l \) -print0)

for png in "$here"/icons/orbitfall-*.png; do
  size="${png##*/orbitfall-}"
  size="${size%.png}"
  mkdir -p "$icons/${size}x${size}/apps"
  cp "$png" "$icons/${size}x${size}/apps/orbitfall.png"
  placed+=("$icons/${size}x${size}/apps/orbitfall.png")
done

entry="$apps/orbitfall.desktop"
sed -e "s|@EXEC@|\"$game/Orbitfall.Desktop\"|" -e "s|@TRYEXEC@|$game/Orbitfall.Desktop|" "$here/orbitfall.desktop" >"$entry"
chmod 644 "$entry"
placed+=("$entry")

if [ ! -e "$launcher" ] && [ ! -L "$launcher" ]; then
  mkdir -p "$prefix/bin"
  ln -s "$game/Orbitfall.Desktop" "$launcher"
  placed+=("$launcher")
else
  echo "install: $launcher is there already and is not ours; left as it is"
fi

{
  echo "# prefix $prefix"
  printf '%s\n' "${placed[@]}"
} >"$manifest"

echo "install: Orbitfall is in $game, in the application menu (Games) as $entry,"
echo "install: and starts with 'orbitfall' where $prefix/bin is on PATH. uninstall.sh in $game takes it out again."

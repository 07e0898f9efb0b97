#!/usr/bin/env bash
# CI's check of the release: builds the linux-x64 and win-x64 archives, unpacks the Linux one into
# an empty folder and runs it there with nothing of the SDK reachable (an empty environment, a PATH
# without dotnet), in a window under the virtual display and headless; checks the Windows archive's
# file list; installs the Linux one into a scratch home, validates its desktop entry, and
# uninstalls it again beside a save that must stay. Prints one "packaging:" line per step.
set -euo pipefail
cd "$(dirname "$0")/.."

# desktop-file-validate and xprop (the window's icon and class); the X server and the rest come
# with .ci/run's own list.
packages=(desktop-file-utils x11-utils)
missing=()
for p in "${packages[@]}"; do
  if ! dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed"; then
    missing+=("$p")
  fi
done
if ((${#missing[@]})); then
  echo "packaging: installing ${missing[*]}"
  sudo=()
  if [ "$(id -u)" -ne 0 ]; then
    sudo=(sudo)
  fi
  export DEBIAN_FRONTEND=noninteractive
  "${sudo[@]}" apt-get update -qq
  "${sudo[@]}" apt-get install -y -qq "${missing[@]}" </dev/null
fi

fail() {
  echo "packaging: FAILED: $*" >&2
  exit 1
}

scratch="$(mktemp -d)"
trap 'rm -rf "$scratch"' EXIT
export OUT="$scratch/release"
bash packaging/publish.sh linux-x64 win-x64

version="$(dotnet msbuild src/Orbitfall.Desktop/Orbitfall.Desktop.csproj -getProperty:Version)"
linux="$OUT/orbitfall-$version-linux-x64.tar.gz"
windows="$OUT/orbitfall-$version-win-x64.zip"
[ -f "$linux" ] || fail "no $linux"
[ -f "$windows" ] || fail "no $windows"

# Unpacked where nothing else is, run with an empty environment: no DOTNET_ROOT, and a PATH on
# which no dotnet can be found (this machine has one in /usr/bin, so /usr/bin is not on it).
unpacked="$scratch/unpacked"
mkdir -p "$unpacked" "$scratch/home" "$scratch/nobin"
tar -C "$unpacked" -xzf "$linux"
game="$unpacked/orbitfall-$version-linux-x64"
[ -x "$game/Orbitfall.Desktop" ] || fail "the archive has no executable Orbitfall.Desktop"
clean_path="/usr/bin:/bin"
if env -i PATH="$clean_path" sh -c 'command -v dotnet' >/dev/null 2>&1; then
  clean_path="$scratch/nobin"
fi
bare=(env -i PATH="$clean_path" HOME="$scratch/home" ALSOFT_DRIVERS=null)

line="$("${bare[@]}" "$game/Orbitfall.Desktop" --version)" || fail "--version exited with $?"
case "$line" in
  "Orbitfall $version (commit "*) echo "packaging: $line" ;;
  *) fail "--version said '$line'" ;;
esac

start=$(date +%s%N)
if ! xvfb-run -a -s "-screen 0 1280x1024x24" bash -c \
  'exec env -i PATH="$1" HOME="$2" ALSOFT_DRIVERS=null DISPLAY="$DISPLAY" XAUTHORITY="$XAUTHORITY" "$3" --frames 120 --screenshot "$4" --data-dir "$5"' \
  _ "$clean_path" "$scratch/home" "$game/Orbitfall.Desktop" "$scratch/window.png" "$scratch/data-window" \
  >"$scratch/window.out" 2>"$scratch/window.err"; then
  cat "$scratch/window.err" >&2
  fail "the unpacked game did not run in a window"
fi
elapsed=$((($(date +%s%N) - start) / 1000000))
[ "$(head -c 8 "$scratch/window.png" | od -An -tx1 | tr -d ' \n')" = "89504e470d0a1a0a" ] || fail "no screenshot from the window run"
head -n 1 "$scratch/window.err" | grep -q "info: Orbitfall $version (commit " || fail "the log's first line is '$(head -n 1 "$scratch/window.err")'"
echo "packaging: window run of 120 frames with a screenshot: passed in ${elapsed} ms"

# While the window is up it carries the icon, and the class the desktop entry names for it.
xvfb-run -a -s "-screen 0 1280x1024x24" bash -c '
  env -i PATH="$1" HOME="$2" ALSOFT_DRIVERS=null DISPLAY="$DISPLAY" XAUTHORITY="$XAUTHORITY" "$3" --frames 2400 --data-dir "$4" >/dev/null 2>&1 &
  game=$!
  window=$(timeout 60 xdotool search --sync --pid "$game" --name "^Orbitfall\$" | head -n 1)
  xprop -id "$window" WM_CLASS _NET_WM_ICON 2>&1 | head -n 2
  kill "$game"
  wait "$game" || true' \
  _ "$clean_path" "$scratch/home" "$game/Orbitfall.Desktop" "$scratch/data-props" >"$scratch/window.props" 2>&1 || true
wm_class="$(grep '^StartupWMClass=' packaging/orbitfall.desktop | cut -d= -f2-)"
grep -qF "WM_CLASS(STRING) = \"$wm_class\"" "$scratch/window.props" || fail "the window's class is not $wm_class: $(cat "$scratch/window.props")"
grep -qF "Icon (64 x 64)" "$scratch/window.props" || fail "the window has no 64 px icon: $(cat "$scratch/window.props")"
echo "packaging: the window has the 64 px icon and the class $wm_class"

result="$("${bare[@]}" "$game/Orbitfall.Desktop" --headless --level "$game/content/levels/level01.json" --player good --data-dir "$scratch/data-headless")" ||
  fail "the headless run exited with $?"
case "$result" in
  '{"outcome":'*) echo "packaging: headless level01: $result" ;;
  *) fail "the headless run of level01 said '$result'" ;;
esac

# The Windows archive: built, not run. Its file list holds the game, the runtime and the natives.
dotnet run packaging/pack.cs -- list "$windows" >"$scratch/windows.txt"
top="orbitfall-$version-win-x64"
for f in Orbitfall.Desktop.exe Orbitfall.Desktop.dll Orbitfall.Game.dll Orbitfall.Engine.dll coreclr.dll \
  SDL2.dll openal.dll MonoGame.Framework.dll content/scenes.json content/levels/level01.json \
  content/fonts/DejaVuSans.ttf content/fonts/DejaVuSans-Bold.ttf README-player.txt orbitfall.ico \
  licenses/Orbitfall.txt licenses/DejaVu-fonts.txt licenses/dotnet-runtime.txt licenses/MonoGame.Framework.DesktopGL.txt; do
  grep -qxF "$top/$f" "$scratch/windows.txt" || fail "the Windows archive has no $top/$f"
done
if grep -E '\.so(\.[0-9]+)*$|\.dylib$' "$scratch/windows.txt"; then
  fail "the Windows archive holds libraries of another system"
fi
echo "packaging: Windows archive: $(wc -l <"$scratch/windows.txt") files, the game, runtime, natives, content and licences among them"

# Installed into a scratch home beside a save, then uninstalled: the save stays, nothing else does.
home="$scratch/install-home"
mkdir -p "$home/.local/share/Orbitfall"
echo "a save" >"$home/.local/share/Orbitfall/data.ksv"
find "$home" >"$scratch/before.txt"
HOME="$home" "$game/install.sh" >/dev/null
entry="$home/.local/share/applications/orbitfall.desktop"
[ -f "$entry" ] || fail "install.sh made no desktop entry"
desktop-file-validate "$entry" || fail "desktop-file-validate refused $entry"
for size in 16 32 48 64 128 256 512; do
  [ -f "$home/.local/share/icons/hicolor/${size}x${size}/apps/orbitfall.png" ] || fail "install.sh put no ${size} px icon"
done
installed="$(grep '^TryExec=' "$entry" | cut -d= -f2-)"
[ -x "$installed" ] || fail "the entry's program $installed is not there"
"${bare[@]}" "$home/.local/bin/orbitfall" --version >/dev/null || fail "the launcher does not start the game"
HOME="$home" "$home/.local/lib/orbitfall/uninstall.sh" >/dev/null
[ "$(cat "$home/.local/share/Orbitfall/data.ksv")" = "a save" ] || fail "uninstall.sh touched the save"
# Left: what was there before, and the shared folders the install made (applications, icons, bin).
leftover="$(find "$home" -type f -o -type l | grep -vxF -f "$scratch/before.txt" || true)"
[ -z "$leftover" ] || fail "uninstall.sh left $leftover"
[ ! -e "$home/.local/lib/orbitfall" ] || fail "uninstall.sh left the game's folder"
echo "packaging: install.sh and uninstall.sh: entry valid, icons in place, the save kept, nothing left"

for archive in "$linux" "$windows"; do
  echo "packaging: $(basename "$archive"): $(du -k "$archive" | cut -f1) KiB"
done

#!/usr/bin/env bash
# A screenshot of every screen of the game into docs/screenshots/, each from a fixed seed and a
# save written for it into a fresh data folder: the first tutorial's start screen, each tutorial
# with its hint, a campaign level with the shop, the fold-out menu open, the power-up offer, the
# rocket reveal after a merge, the paused game, the settings screen opened from it and the key bindings opened from that, and a level won
# and lost. Buttons are pressed with
# --press at fixed frames; the won and lost screens come from small level files that end by
# themselves.
#
#   tools/screenshots.sh [NAME...]     (default: every screen; e.g. tools/screenshots.sh menu-open offer)
#
# Without DISPLAY the script starts itself again under xvfb-run.
set -euo pipefail
cd "$(dirname "$0")/.."

if [ -z "${DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1280x1024x24" env ALSOFT_DRIVERS=null "$0" "$@"
fi
export ALSOFT_DRIVERS="${ALSOFT_DRIVERS:-null}"
# Without this SDL may fall back to its off-screen driver, which draws only part of the frame.
export SDL_VIDEODRIVER=x11

dotnet build src/Orbitfall.Desktop -nologo -v q >/dev/null
exe=src/Orbitfall.Desktop/bin/Debug/net10.0/Orbitfall.Desktop.dll
out=docs/screenshots
mkdir -p "$out"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

# save LEVEL_NUMBER POSITION ROCKETS: the save file of a player at that level (the number shown,
# tutorials counting; the position in the list of levels left to play), with that fleet.
save() {
  printf '{"uiLevelIndex":%d,"currentLevelIndex":%d,"playerData":{"damage":1,"fireRate":3,"boostedSpeed":24},"menuData":{"soundEnabled":true,"hapticEnabled":true},"uiData":{"unlockedLevel":0},"childRockets":[%s]}' \
    "$1" "$2" "$3" | base64 -w0
}

# folder NAME LEVEL_NUMBER POSITION ROCKETS COINS [HELD_OFFERS]: a data folder with that save and
# balance, and that many power-up offers held over from the level before (they open at the start).
folder() {
  local dir="$work/$1"
  mkdir -p "$dir"
  save "$2" "$3" "$4" > "$dir/data.ksv"
  printf '{"ints":{"coin":%d,"HeldPowerUpOffers":%d},"floats":{}}' "$5" "${6:-0}" > "$dir/preferences.json"
  echo "$dir"
}

# records DATA_DIR: a record book of a player halfway through the first lap, with statistics.
records() {
  cat > "$1/records.json" <<'JSON'
{"ints":{"Tutorial1#1.stars":3,"Tutorial1#1.crossings":0,"Tutorial2#1.stars":2,"Tutorial2#1.crossings":2,
"Tutorial3#1.stars":3,"Tutorial3#1.crossings":2,"Level01#1.stars":3,"Level01#1.crossings":2,"Level02#1.stars":2,
"Level02#1.crossings":3,"Level03#1.stars":1,"Level03#1.crossings":4,"Level04#1.stars":2,"Level04#1.crossings":5,
"Level05#1.stars":3,"Level05#1.crossings":6,"stats.won":11,"stats.lost":4,"stats.stars":27,"stats.planetsDown":38,
"stats.bursts":4,"stats.crossings":51,"stats.coinsEarned":4210,"stats.coinsSpent":3650,"stats.picked.Damage":7,
"stats.picked.Fire rate":5,"stats.picked.Boost speed":1,"stats.picked.Rapid fire":3,"stats.picked.Laser":2,
"stats.picked.Lightning":2,"stats.picked.Volley":4,"stats.picked.Freeze":3,"stats.picked.Mirror":1},
"floats":{"Tutorial1#1.seconds":7.6,"Tutorial2#1.seconds":21.4,"Tutorial3#1.seconds":30.2,"Level01#1.seconds":33.8,
"Level02#1.seconds":41.5,"Level03#1.seconds":47.9,"Level04#1.seconds":39.2,"Level05#1.seconds":42.6,"stats.seconds":1312.5}}
JSON
  echo "$1"
}

# shot NAME FRAMES DATA_DIR [FLAGS...]
# Best runs of the first levels, played once by the good player, put into a data folder's replays/.
best_runs() {
  if [ ! -d "$work/runs/replays" ]; then
    mkdir -p "$work/runs"
    dotnet "$exe" --headless --player good --scenes 5 --seed 7 --data-dir "$work/runs" > "$work/runs.log" 2>&1 \
      || { echo "best runs: failed"; cat "$work/runs.log"; exit 1; }
  fi
  mkdir -p "$1/replays"
  cp "$work"/runs/replays/best-*.ofr "$1/replays/"
  echo "$1"
}

shot() {
  local name="$1" frames="$2" dir="$3"
  shift 3
  dotnet "$exe" --seed 7 --frames "$frames" --data-dir "$dir" --screenshot "$out/$name.png" "$@" > "$work/$name.log" 2>&1 \
    || { echo "$name: failed"; cat "$work/$name.log"; exit 1; }
  if grep -q -- "--press:" "$work/$name.log"; then
    echo "$name: a press missed"; grep -- "--press:" "$work/$name.log"; exit 1
  fi
  echo "$out/$name.png"
}

level_file() {
  cat > "$work/$1.json"
  echo "$work/$1.json"
}

won=$(level_file won <<'JSON'
{ "name": "Last planet", "camera": { "size": 16 }, "player": { "position": [0, 8] },
  "planets": [ { "name": "Prey", "position": [0, 2], "orbit": { "radius": 5 }, "color": "#6FB7FF",
                 "health": { "max": 8, "healSpeed": 0, "startFraction": 0.5 } } ] }
JSON
)
lost=$(level_file lost <<'JSON'
{ "name": "Overload", "camera": { "size": 16 }, "player": { "position": [0, 12] },
  "planets": [ { "name": "Calm", "position": [0, 7], "orbit": { "radius": 4 }, "health": { "max": 400, "healSpeed": 0, "startFraction": 0.4 } },
               { "name": "Swell", "position": [0, -6], "orbit": { "radius": 4.5 }, "color": "#FF7A59",
                 "health": { "max": 20, "healSpeed": 12, "startFraction": 0.6 }, "explosion": { "duration": 0.6 } } ] }
JSON
)

# Every level opens at its ready moment: its button starts play.
go='Ready Button'

bridge=$(level_file bridge <<'JSON'
{ "name": "Bridge end", "camera": { "size": 16 }, "player": { "position": [0, 2.5], "movementSpeed": 0.01, "checkRadius": 1.8 },
  "planets": [ { "name": "Upper", "position": [0, 7], "orbit": { "radius": 4.5 }, "health": { "max": 400, "healSpeed": 0, "startFraction": 0.5 } },
               { "name": "Lower", "position": [0, -6.5], "orbit": { "radius": 3.5 }, "color": "#F06A8C",
                 "health": { "max": 400, "healSpeed": 0.4, "startFraction": 0.5 } } ],
  "bridges": [ { "ends": [[0.0, 2.5], [0.0, -3.0]], "color": "#8FE3FFCC" } ] }
JSON
)

# A hub shot low: its guard is awake and the hub sits shielded until the guard is shot down.
guard=$(level_file guard <<'JSON'
{ "name": "Guarded", "camera": { "size": 16 }, "player": { "position": [0, 6.2] },
  "planets": [ { "name": "Hub", "position": [0, 2], "orbit": { "radius": 3.2, "segments": 24 }, "color": "#E0784A",
                 "health": { "max": 100, "healSpeed": 0.4, "startFraction": 0.12 } },
               { "name": "Guard", "position": [0, -7.5], "orbit": { "radius": 2.6, "segments": 24 }, "color": "#F7D774",
                 "health": { "max": 10, "healSpeed": 0.5, "startFraction": 0.35, "guards": "Hub", "wakeBelow": 0.15,
                             "healCurve": [[0, 0.4, 1.2, 1.2], [1, 1.6, 1.2, 1.2]] } } ],
  "bridges": [ { "ends": [[0.0, -1.2], [0.0, -4.9]], "color": "#8FE3FFCC" } ] }
JSON
)

all=(start ready tutorial-1-hint tutorial-2-hint tutorial-3-hint play bridge menu-open offer reveal paused settings controls map map-watch statistics endless guard success success-stars fail replay)
wanted=("${@:-${all[@]}}")

for name in "${wanted[@]}"; do
  case "$name" in
    start)           shot start 120 "$(folder start 1 0 '' 0)" ;;
    tutorial-1-hint) shot tutorial-1-hint 600 "$(folder t1 1 0 '' 0)" --press 'Start Button@120' ;;
    ready)           shot ready 300 "$(folder ready 4 0 '1,1' 260)" ;;
    tutorial-2-hint) shot tutorial-2-hint 480 "$(folder t2 2 1 '' 40)" --press "$go@200" ;;
    tutorial-3-hint) shot tutorial-3-hint 480 "$(folder t3 3 2 '' 80)" --press "$go@200" ;;
    play)            shot play 600 "$(folder play 4 0 '1,1' 260)" --press "$go@200" ;;
    bridge)          shot bridge 300 "$(folder bridge 4 0 '' 0)" --level "$bridge" --press "$go@30" ;;
    menu-open)       shot menu-open 480 "$(folder menu 4 0 '1,1' 260)" --press "$go@200,Menu/Menu Button/Icon@360" ;;
    offer)           shot offer 300 "$(folder offer 4 0 '1,1' 260 1)" --press "$go@200" ;;
    reveal)          shot reveal 400 "$(folder reveal 4 0 '1,1' 900)" --press "$go@200,Merge Button@300" ;;
    # Whatever the pause button brings up is the pause screen.
    paused)          shot paused 480 "$(folder paused 4 0 '1,1' 260)" --press "$go@200,Pause/Icon@360" ;;
    settings)        shot settings 480 "$(folder settings 4 0 '1,1' 260)" --press "$go@200,Pause/Icon@300,Pause Panel/Pause Card/Settings Button@380" ;;
    controls)        shot controls 540 "$(folder controls 4 0 '1,1' 260)" --press "$go@200,Pause/Icon@300,Pause Panel/Pause Card/Settings Button@380,Settings Panel/Settings Card/Controls Button@460" ;;
    map)             shot map 480 "$(best_runs "$(records "$(folder map 9 5 '1,1' 260)")")" --press "$go@200,Pause/Icon@300,Pause Panel/Pause Card/Levels Button@380" ;;
    # Watch best pressed: the levels with a best run kept light up.
    map-watch)       shot map-watch 540 "$(best_runs "$(records "$(folder mapwatch 9 5 '1,1' 260)")")" \
                       --press "$go@200,Pause/Icon@300,Pause Panel/Pause Card/Levels Button@380,Map Card/Watch Best Button@460" ;;
    statistics)      shot statistics 560 "$(records "$(folder statistics 9 5 '1,1' 260)")" --press "$go@200,Pause/Icon@300,Pause Panel/Pause Card/Levels Button@380,Map Card/Statistics Button@460" ;;
    # The second lap's first level: endless mode open. On the fixed clock the run's first level is
    # proven within the frame of its load, and the good player plays it.
    endless)         shot endless 2900 "$(folder endless 16 0 '' 0)" --fixed-clock --player good \
                       --press "$go@200,Pause/Icon@300,Pause Panel/Pause Card/Levels Button@380,Map Card/Endless Button@460,$go@600" ;;
    guard)           shot guard 120 "$(folder guard 4 0 '' 0)" --level "$guard" --press "$go@30" ;;
    success)         shot success 900 "$(folder won 4 0 '' 0)" --level "$won" --press "$go@30" ;;
    # The first tutorial won by the ship alone, faster than the record written for it.
    success-stars)   dir="$(folder stars 1 0 '' 0)"
                     printf '{"ints":{"Tutorial1#1.stars":1,"Tutorial1#1.crossings":0},"floats":{"Tutorial1#1.seconds":9.8}}' > "$dir/records.json"
                     shot success-stars 1320 "$dir" --press 'Start Button@120' ;;
    fail)            shot fail 900 "$(folder lost 4 0 '' 0)" --level "$lost" --press "$go@30" ;;
    # The good player's best run of Level01 watched: the progress line over the level.
    replay)          dir="$(best_runs "$work/replay")"
                     shot replay 1500 "$dir" --replay "$dir/replays/best-Level01.ofr" ;;
    *) echo "unknown screen '$name' (one of: ${all[*]})"; exit 2 ;;
  esac
done

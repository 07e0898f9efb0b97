#!/usr/bin/env bash
# Every performance figure of the game against its goal, in one table, from one run:
#
#   1. launch to the first frame on screen (the boot scene's black) and to the first picture (the
#      first level fading in), with a warm art cache and with a cold one, against the empty loop's
#      first frame;
#   2. a gameplay frame against the empty loop's (uncapped, the mean frame time after warm-up); the
#      stress level (bench/fixtures/stress.json: twelve planets, four fully merged rockets, a fast
#      ship, a player taking every offered power-up): what the host adds to the empty loop's frame
#      time, bytes per frame, and the p99 frame interval at the 120 fps cap over STRESS_SECONDS
#      (default 60); the engine's cost per bullet per frame (BenchmarkDotNet, 1,000 against 10,000
#      bullets) and the bytes it allocates;
#   3. the processor time (every thread of the process) per frame with the pause screen, the offer or
#      an end screen up and unchanged, against a gameplay frame's;
#   4. the window's peak memory against the empty loop's;
#   5. a headless campaign of 15 scenes played by the good player: game seconds per wall-clock
#      second, the whole process timed; and the balance report (--seeds BALANCE_SEEDS, default 5)
#      on one worker against on 15 (SKIP_BALANCE=1 leaves it out);
#   6. the whole test suite under a virtual display, wall clock (SKIP_SUITE=1 leaves it out).
#
#   bench/perf-table.sh
#
# RUNS (default 3) runs of each window case, interleaved so that drifting load on the machine hits
# all alike; the median run is reported. FRAMES (default 2100) per uncapped run, of which the first
# WARMUP (default 900) are left out: loading, JIT, first-use glyphs and the screens coming up.
# Everything runs from a ReadyToRun publish of the game, the empty loop too.
# SKIP_BENCHMARK=1 leaves out the BenchmarkDotNet part. Without DISPLAY the script starts itself
# again under xvfb-run.
set -euo pipefail
cd "$(dirname "$0")/.."

runs="${RUNS:-3}"
frames="${FRAMES:-2100}"
warmup="${WARMUP:-900}"
stress_seconds="${STRESS_SECONDS:-60}"
window=540x960

if [ -z "${DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1280x1024x24" env ALSOFT_DRIVERS=null "$0" "$@"
fi
export ALSOFT_DRIVERS="${ALSOFT_DRIVERS:-null}"
export SDL_VIDEODRIVER=x11

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
# The game as it ships: published, compiled ahead of time (which also turns tiered PGO off).
dotnet publish src/Orbitfall.Desktop -c Release -r linux-x64 --self-contained false -p:PublishReadyToRun=true \
  -o "$work/app" -nologo -v q >/dev/null
exe="$work/app/Orbitfall.Desktop.dll"
# The stress level played as the campaign's only level, so the save's fleet and ship come with it:
# a copy of the game whose scene list holds the boot scene and the stress level.
cp -r "$work/app" "$work/stress-app"
cp bench/fixtures/stress.json "$work/stress-app/content/levels/bench-stress.json"
printf '{"scenes":[{"path":"Scenes/Transition/Boot"},{"path":"Scenes/Levels/Stress","level":"levels/bench-stress.json"}]}' \
  > "$work/stress-app/content/scenes.json"
stress_exe="$work/stress-app/Orbitfall.Desktop.dll"

field() { sed -n "s/.* $1=\([^ ]*\).*/\1/p"; }
now_ms() { date +%s%3N; }

# save LEVEL_NUMBER POSITION ROCKETS FIRE_RATE: a save at that level with that fleet.
save() {
  printf '{"uiLevelIndex":%d,"currentLevelIndex":%d,"playerData":{"damage":1,"fireRate":%s,"boostedSpeed":24},"menuData":{"soundEnabled":true,"hapticEnabled":true},"uiData":{"unlockedLevel":0},"childRockets":[%s]}' \
    "$1" "$2" "$4" "$3" | base64 -w0
}

# folder NAME PREFERENCES_INTS [ROCKETS] [FIRE_RATE]: a fresh data folder at the first campaign level.
folder() {
  local dir="$work/$1.$RANDOM$RANDOM"
  mkdir -p "$dir"
  save 4 0 "${3:-1,1}" "${4:-3}" > "$dir/data.ksv"
  printf '{"ints":{%s},"floats":{}}' "$2" > "$dir/preferences.json"
  echo "$dir"
}

# stress ARGS...: the stress level, with a player taking the first card of every offer as soon as it
# shows (a click at its place every quarter second), so the power-ups keep coming; prints the stats line.
stress() {
  local log="$work/stress.log"
  dotnet "$stress_exe" --window "$window" --seed 7 --stats --log-ui "$@" > "$log" 2>/dev/null &
  local pid=$! win="" k=0
  while [ -z "$win" ] && [ "$k" -lt 100 ]; do
    win="$(xdotool search --onlyvisible --pid "$pid" 2>/dev/null | tail -1 || true)"
    [ -n "$win" ] || sleep 0.1
    k=$((k + 1))
  done
  while kill -0 "$pid" 2>/dev/null; do
    xdotool mousemove --window "$win" 270 405 mousedown 1 >/dev/null 2>&1 || true
    sleep 0.05
    xdotool mouseup 1 >/dev/null 2>&1 || true
    sleep 0.2
  done
  wait "$pid" || true
  grep -c '^ui: click Power-up Picker/' "$log" > "$work/stress.picks" || true
  grep '^stats:' "$log" || true
}

# run CASE ARGS...: one uncapped window run; its stats line, with the launch time added, goes to CASE's list.
run() {
  local name="$1"
  shift
  local t0 line
  t0="$(now_ms)"
  if [ "$name" = stress ]; then
    line="$(stress "$@")"
  else
    line="$(dotnet "$exe" --window "$window" --seed 7 --stats "$@" 2>/dev/null | grep '^stats:' || true)"
  fi
  if [ -z "$line" ]; then
    echo "$name: no stats line (dotnet $exe $*)" >&2
    exit 1
  fi
  echo "$line launch_unix_ms=$t0" >> "$work/$name.runs"
}

# held CASE REASON ARGS...: a run of a screen that holds play, measured once it stands still. On the
# fixed clock every frame is 1/120 s, so the warm-up outlasts the screen's own animations and the
# kept frame is redrawn as often per frame as at the 120 fps cap. The run must reach the screen
# (the level's "held REASON" line): a press schedule that missed would measure something else.
held() {
  local name="$1" reason="$2"
  shift 2
  local t0 out line
  t0="$(now_ms)"
  out="$(dotnet "$exe" --window "$window" --seed 7 --stats --log-ui --fixed-clock "$@" 2>/dev/null || true)"
  if ! grep -q "^ui: held $reason at " <<< "$out"; then
    echo "$name: the run never came to '$reason' (dotnet $exe $*)" >&2
    exit 1
  fi
  line="$(grep '^stats:' <<< "$out" || true)"
  if [ -z "$line" ]; then
    echo "$name: no stats line (dotnet $exe $*)" >&2
    exit 1
  fi
  echo "$line launch_unix_ms=$t0" >> "$work/$name.runs"
}

uncapped=(--fps 0 --frames "$frames" --warmup "$warmup")

# The art cache starts empty: the first launch of a build paints (and is reported apart), every
# later one reads what it wrote, as a player's later starts do.
export ORBITFALL_CACHE_DIR="$work/cache"
run cold --fps 0 --frames 700 --data-dir "$(folder cold '"coin":260')"

for ((i = 0; i < runs; i++)); do
  run empty "${uncapped[@]}" --empty-loop --data-dir "$(folder empty '"coin":0')"
  # The level's ready prompt pressed, as a player starts it: without it the level stands still.
  run play "${uncapped[@]}" --data-dir "$(folder play '"coin":260')" --press 'Ready Button@30'
  # The ready prompt first in these too: the held offer opens only once play has started, and a
  # pause over the ready moment keeps its pulsing prompt under the dimmed level.
  held offer Offer "${uncapped[@]}" --data-dir "$(folder offer '"coin":260,"HeldPowerUpOffers":1')" --press 'Ready Button@30'
  held paused Player "${uncapped[@]}" --data-dir "$(folder paused '"coin":260')" --press 'Ready Button@30,Pause/Icon@120'
  held won LevelEnd "${uncapped[@]}" --data-dir "$(folder won '"coin":0')" --level bench/fixtures/won.json --press 'Ready Button@30'
  run stress "${uncapped[@]}" --data-dir "$(folder stress '"coin":0' 4,4,4,4 12)"
done

# median CASE FIELD: the median over CASE's runs of FIELD (or of first_frame - launch for "launch").
median() {
  local name="$1" what="$2"
  while read -r line; do
    if [ "$what" = launch ]; then
      awk -v a="$(echo "$line" | field first_frame_unix_ms)" -v b="$(echo "$line" | field launch_unix_ms)" 'BEGIN { printf "%.1f\n", a - b }'
    elif [ "$what" = picture ]; then
      awk -v a="$(echo "$line" | field first_picture_unix_ms)" -v b="$(echo "$line" | field launch_unix_ms)" 'BEGIN { printf "%.1f\n", a - b }'
    else
      echo "$line" | field "$what"
    fi
  done < "$work/$name.runs" | sort -g | awk '{ v[NR] = $1 } END { print v[int((NR + 1) / 2)] }'
}

# The stress level at the cap, once, for its frame intervals.
capped_frames=$((stress_seconds * 120 + 600))
capped="$(stress --fps 120 --frames "$capped_frames" --warmup 600 --data-dir "$(folder capped '"coin":0' 4,4,4,4 12)")"
capped_picks="$(cat "$work/stress.picks")"

# The headless campaign, timed as a whole process; its game time is the sum of the scenes' seconds.
hl_runs=()
hl_game=0
for ((i = 0; i < runs; i++)); do
  dir="$(folder headless '"coin":0')"
  rm -f "$dir/data.ksv"
  t0="$(now_ms)"
  dotnet "$exe" --headless --scenes 15 --player good --seed 1 --data-dir "$dir" > "$work/headless.out"
  t1="$(now_ms)"
  hl_game="$(sed -n 's/.*"seconds":\([0-9.]*\).*/\1/p' "$work/headless.out" | awk '{ s += $1 } END { print s }')"
  hl_runs+=("$((t1 - t0))")
done
hl_wall="$(printf '%s\n' "${hl_runs[@]}" | sort -n | awk '{ v[NR] = $1 } END { print v[int((NR + 1) / 2)] }')"

# The balance report on one worker and on fifteen: what the workers buy.
bal1="n/a"
bal15="n/a"
if [ "${SKIP_BALANCE:-0}" != 1 ]; then
  for w in 15 1; do
    t0="$(now_ms)"
    dotnet "$exe" --balance --seeds "${BALANCE_SEEDS:-5}" --workers "$w" > /dev/null 2> "$work/balance.err"
    t1="$(now_ms)"
    if [ "$w" = 1 ]; then bal1="$((t1 - t0))"; else bal15="$((t1 - t0))"; fi
  done
fi

# The engine's cost per bullet.
per_bullet="n/a"
bullet_alloc="n/a"
if [ "${SKIP_BENCHMARK:-0}" != 1 ]; then
  mkdir -p "$work/bdn"
  (cd bench/Orbitfall.Bench && dotnet run -c Release -- --filter '*BulletFrameBenchmarks*' --warmupCount 5 --iterationCount 20 --launchCount 1 \
    --artifacts "$work/bdn" > "$work/bdn.log" 2>&1) || { echo "benchmark failed: see its log"; tail -20 "$work/bdn.log"; exit 1; }
  csv="$(ls "$work"/bdn/results/*BulletFrameBenchmarks-report.csv)"
  # Mean (μs or ns, with thousands separators) and Allocated of the two sizes.
  read -r per_bullet bullet_alloc < <(python3 - "$csv" <<'PY'
import csv, sys
rows = list(csv.DictReader(open(sys.argv[1], encoding="utf-8")))
def us(text):
    value, unit = text.replace(",", "").split()
    return float(value) * {"ns": 1e-3, "μs": 1.0, "us": 1.0, "ms": 1e3}[unit]
by = {int(r["Bullets"]): r for r in rows}
small, large = by[1000], by[10000]
per = (us(large["Mean"]) - us(small["Mean"])) / 9000
alloc = max(small["Allocated"], large["Allocated"], key=lambda a: 0 if a.strip() in ("-", "0 B") else 1)
print(f"{per:.4f}", alloc.replace(" ", "") if alloc.strip() != "-" else "0B")
PY
)
fi

e_ms="$(median empty mean_ms)"
p_ms="$(median play mean_ms)"
o_ms="$(median offer mean_ms)"
s_ms="$(median paused mean_ms)"
w_ms="$(median won mean_ms)"
x_ms="$(median stress mean_ms)"
e_launch="$(median empty launch)"
p_launch="$(median play launch)"
p_picture="$(median play picture)"
c_launch="$(median cold launch)"
e_mem="$(median empty peak_rss_kb)"
p_mem="$(median play peak_rss_kb)"
p_alloc="$(median play alloc_bytes_per_frame)"
x_alloc="$(median stress alloc_bytes_per_frame)"
c_p99="$(echo "$capped" | field p99_ms)"
p_cpu="$(median play cpu_ms_per_frame)"
o_cpu="$(median offer cpu_ms_per_frame)"
s_cpu="$(median paused cpu_ms_per_frame)"
w_cpu="$(median won cpu_ms_per_frame)"
c_picture="$(median cold picture)"

# The suite, last: it builds and runs every test, side by side.
suite="n/a"
if [ "${SKIP_SUITE:-0}" != 1 ]; then
  t0="$(now_ms)"
  if dotnet test Orbitfall.sln -nologo -v q > "$work/suite.log" 2>&1; then
    t1="$(now_ms)"
    suite="$(((t1 - t0) / 1000))"
  else
    # Said, and the table still printed.
    grep -E '\[FAIL\]|Failed!' "$work/suite.log" >&2 || true
    suite=failed
  fi
fi
c_alloc="$(echo "$capped" | field alloc_bytes_per_frame)"

echo "window $window, $runs interleaved runs per case, median run; uncapped runs: $frames frames, the first $warmup left out"
echo
awk -v e="$e_ms" -v p="$p_ms" -v x="$x_ms" -v pc="$p_cpu" -v oc="$o_cpu" -v sc="$s_cpu" -v wc="$w_cpu" \
    -v el="$e_launch" -v pl="$p_launch" -v pp="$p_picture" -v cl="$c_launch" -v cp2="$c_picture" -v em="$e_mem" -v pm="$p_mem" -v pa="$p_alloc" -v xa="$x_alloc" \
    -v hg="$hl_game" -v hw="$hl_wall" -v pb="$per_bullet" -v ba="$bullet_alloc" -v cp="$c_p99" -v ca="$c_alloc" \
    -v b1="$bal1" -v b15="$bal15" -v suite="$suite" -v secs="$stress_seconds" -v picks="$capped_picks" 'BEGIN {
  line = "+------+----------------------------------------------+------------------------------+-----------+---------+------+"
  print line
  printf "| goal | figure                                       | measured                     | value     | goal    | met  |\n"
  print line
  row("1", "launch to first frame / empty loop", sprintf("%.0f / %.0f ms", pl, el), pl / el, "x", "<= 1.10", pl / el <= 1.1)
  row("1", "launch to first picture / empty loop, warm", sprintf("%.0f / %.0f ms", pp, el), pp / el, "x", "<= 1.50", pp / el <= 1.5)
  row("1", "first picture, cold art cache / empty loop", sprintf("%.0f / %.0f ms (paints)", cp2, el), cp2 / el, "x", "<= 2.00", cp2 / el <= 2.0)
  row("2", "gameplay frame / empty loop frame", sprintf("%.3f / %.3f ms", p, e), p / e, "x", "<= 1.50", p / e <= 1.5)
  row("2", "stress: host added / empty loop frame", sprintf("%.3f - %.3f ms", x, e), (x - e) / e, "x", "<= 1.50", (x - e) / e <= 1.5)
  row("2", sprintf("stress: p99 frame interval at 120 fps, %d s", secs), sprintf("%d power-ups picked", picks), cp, "ms", "<= 8.6", cp <= 8.6)
  printf "| %-4s | %-44s | %-28s | %-9s | %-7s | %-4s |\n", "2", "stress: bytes per frame, uncapped", "after warm-up", xa " B", "0 B", (xa + 0 == 0 ? "yes" : "NO")
  printf "| %-4s | %-44s | %-28s | %-9s | %-7s | %-4s |\n", "2", "stress: bytes per frame, 120 fps cap", "over " secs " s", ca " B", "0 B", (ca + 0 == 0 ? "yes" : "NO")
  if (pb == "n/a") {
    printf "| %-4s | %-44s | %-28s | %-9s | %-7s | %-4s |\n", "2", "engine cost per bullet per frame", "(benchmark skipped)", "n/a", "<= 0.1", "-"
  } else {
    row("2", "engine cost per bullet per frame", "1,000 vs 10,000 bullets", pb, "us", "<= 0.1", pb <= 0.1)
    printf "| %-4s | %-44s | %-28s | %-9s | %-7s | %-4s |\n", "2", "engine frame allocation (bullets)", "BenchmarkDotNet", ba, "0 B", (ba == "0B" ? "yes" : "NO")
  }
  row("3", "pause screen CPU per frame / gameplay", sprintf("%.3f / %.3f ms", sc, pc), sc / pc, "x", "<= 0.25", sc / pc <= 0.25)
  row("3", "offer CPU per frame / gameplay", sprintf("%.3f / %.3f ms", oc, pc), oc / pc, "x", "<= 0.25", oc / pc <= 0.25)
  row("3", "end screen (won fixture) CPU / gameplay", sprintf("%.3f / %.3f ms", wc, pc), wc / pc, "x", "<= 0.25", wc / pc <= 0.25)
  row("4", "window peak memory / empty loop", sprintf("%.0f / %.0f MB", pm / 1024, em / 1024), pm / em, "x", "<= 1.40", pm / em <= 1.4)
  row("5", "headless campaign, 15 scenes: game / wall", sprintf("%.0f s / %.2f s", hg, hw / 1000), hg / (hw / 1000), "x", ">= 1000", hg / (hw / 1000) >= 1000)
  if (b1 == "n/a") {
    printf "| %-4s | %-44s | %-28s | %-9s | %-7s | %-4s |\n", "5", "balance: 1 worker / 15 workers", "(skipped)", "n/a", ">= 10", "-"
  } else {
    row("5", "balance: 1 worker / 15 workers", sprintf("%.1f / %.1f s", b1 / 1000, b15 / 1000), b1 / b15, "x", ">= 10", b1 / b15 >= 10)
  }
  if (suite == "n/a" || suite == "failed") {
    printf "| %-4s | %-44s | %-28s | %-9s | %-7s | %-4s |\n", "6", "test suite, wall clock", (suite == "failed" ? "(a test failed)" : "(skipped)"), "n/a", "<= 90", (suite == "failed" ? "NO" : "-")
  } else {
    row("6", "test suite, wall clock", "dotnet test Orbitfall.sln", suite, "s", "<= 90", suite <= 90)
  }
  print line
  printf "| -    | gameplay bytes per frame                     | after warm-up                | %-9s | 0 B     | %-4s |\n", pa " B", (pa + 0 == 0 ? "yes" : "NO")
  printf "| -    | launch to first frame, cold art cache        | %-28s | %-9s | -       | -    |\n", sprintf("%.0f / %.0f ms", cl, el), sprintf("%.2fx", cl / el)
  print line
}
function row(goal, what, measured, value, unit, target, ok) {
  printf "| %-4s | %-44s | %-28s | %-9s | %-7s | %-4s |\n", goal, what, measured, sprintf("%.3f%s", value, unit == "x" ? "x" : " " unit), target, ok ? "yes" : "NO"
}'
echo
for name in empty play offer paused won stress; do
  echo "$name runs (mean ms): $(while read -r l; do echo -n "$(echo "$l" | field mean_ms) "; done < "$work/$name.runs")"
done
echo "headless runs (wall ms): ${hl_runs[*]}"

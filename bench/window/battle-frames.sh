#!/usr/bin/env bash
# A story battle's frames in the window (--battle 1 1 --seed 3 --frame-log), builds run in turns on one private Xvfb,
# with the pointer moving over the board the whole time (hit-testing on every move); prints each run's "#" summary
# lines (the whole run's, and the battle's when it ended) and the share of frames after the first 300 that allocated
# nothing.
#   bench/window/battle-frames.sh [--runs 3] [--seconds 25] NAME=BIN_DIR [NAME=BIN_DIR ...]
set -euo pipefail
runs=3 seconds=25
builds=()
while [[ $# -gt 0 ]]; do
  case "$1" in
    --runs) runs=$2; shift 2 ;;
    --seconds) seconds=$2; shift 2 ;;
    *) builds+=("$1"); shift ;;
  esac
done
number=$(( 140 + RANDOM % 50 ))
while [[ -e /tmp/.X11-unix/X$number || -e /tmp/.X$number-lock ]]; do number=$((number + 1)); done
Xvfb ":$number" -screen 0 1280x1024x24 -nolisten tcp >/dev/null 2>&1 &
xvfb=$!
trap 'kill $xvfb 2>/dev/null || true' EXIT
while [[ ! -e /tmp/.X11-unix/X$number ]]; do sleep 0.05; done
export DISPLAY=":$number"

for run in $(seq "$runs"); do
  for build in "${builds[@]}"; do
    name=${build%%=*} dir=${build#*=}
    data=$(mktemp -d)
    frames="$data/frames.csv"
    dotnet "$dir/Quillrush.Desktop.dll" --data-dir "$data" --log-level debug --battle 1 1 --seed 3 --frame-log "$frames" >"$data/out.log" 2>&1 &
    pid=$!
    until grep -q "Screen viewed: GameBattleMenu" "$data/out.log" 2>/dev/null; do sleep 0.1; done
    sleep 1
    window=$(xdotool search --pid $pid | tail -1)
    end=$(( $(date +%s) + seconds ))
    step=0
    while [[ $(date +%s) -lt $end ]]; do
      xdotool mousemove --window "$window" $(( 120 + (step * 37) % 300 )) $(( 420 + (step * 53) % 330 ))
      step=$((step + 1))
      sleep 0.03
    done
    kill -TERM $pid; wait $pid 2>/dev/null || true
    echo "$name run $run: $(grep '^# whole run' "$frames")"
    awk -F, -v name="$name" 'NR > 300 && !/^#/ { n++; if ($5 == 0) free++; s += $5 }
      END { printf "%s steady frames: %d, allocation-free %.1f %%, mean %.0f B/frame\n", name, n, 100 * free / n, s / n }' "$frames"
    rm -rf "$data"
  done
done

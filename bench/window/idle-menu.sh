#!/usr/bin/env bash
# Idle main menu of one or more builds, run in turns on one private Xvfb so a loaded machine weighs on each alike.
# Per run: launch → "Frame drawn: MainMenu" (s), CPU over the idle window (% of one core, from /proc/PID/stat),
# VmHWM and VmRSS at the end (MB). "first" is a fresh data folder with --screen main-menu (the introduction's dialogue
# over the map); "returning" a player who chose a hero and read the introduction once (prepared with the first build).
#   bench/window/idle-menu.sh [--runs 3] [--settle 8] [--seconds 20] NAME=BIN_DIR [NAME=BIN_DIR ...]
# BIN_DIR holds Quillrush.Desktop.dll (e.g. src/Quillrush.Desktop/bin/Release/net10.0).
set -euo pipefail
runs=3 settle=8 seconds=20
builds=()
while [[ $# -gt 0 ]]; do
  case "$1" in
    --runs) runs=$2; shift 2 ;;
    --settle) settle=$2; shift 2 ;;
    --seconds) seconds=$2; shift 2 ;;
    *) builds+=("$1"); shift ;;
  esac
done
number=$(( 140 + RANDOM % 50 ))
while [[ -e /tmp/.X11-unix/X$number || -e /tmp/.X$number-lock ]]; do number=$((number + 1)); done
Xvfb ":$number" -screen 0 1280x1024x24 -nolisten tcp >/dev/null 2>&1 &
xvfb=$!
trap 'kill $xvfb 2>/dev/null || true; rm -rf "${template:-}"' EXIT
while [[ ! -e /tmp/.X11-unix/X$number ]]; do sleep 0.05; done
export DISPLAY=":$number"
ticks=$(getconf CLK_TCK)
cpu_ticks() { awk '{print $14 + $15}' "/proc/$1/stat"; }
status_mb() { awk -v k="$2:" '$1 == k {printf "%.0f", $2 / 1024}' "/proc/$1/status"; }

one() { # name dir data-dir label screen-args...
  local name=$1 dir=$2 data=$3 label=$4; shift 4
  local out; out=$(mktemp)
  local start; start=$(date +%s.%N)
  dotnet "$dir/Quillrush.Desktop.dll" --data-dir "$data" --log-level debug "$@" >"$out" 2>&1 &
  local pid=$!
  local launch=""
  for _ in $(seq 600); do
    if grep -q "Frame drawn: MainMenu" "$out"; then launch=$(echo "$(date +%s.%N) - $start" | bc); break; fi
    sleep 0.02
  done
  sleep "$settle"
  local before; before=$(cpu_ticks $pid)
  sleep "$seconds"
  local after; after=$(cpu_ticks $pid)
  local cpu; cpu=$(echo "scale=1; 100 * ($after - $before) / $ticks / $seconds" | bc)
  printf '%-8s %-9s launch %5.2f s  cpu %5.1f %%  VmHWM %4s MB  VmRSS %4s MB\n' "$name" "$label" "${launch:-0}" "$cpu" "$(status_mb $pid VmHWM)" "$(status_mb $pid VmRSS)"
  kill -TERM $pid; wait $pid 2>/dev/null || true
  rm -f "$out"
}

# A returning player: the hero chosen, the introduction read, the register signed (by mouse and keys, as a player would).
prepare() { # dir data-dir
  local log; log=$(mktemp)
  dotnet "$1/Quillrush.Desktop.dll" --data-dir "$2" --log-level debug >"$log" 2>&1 &
  local pid=$!
  until grep -q "Screen viewed: CharacterSelectMenu" "$log"; do sleep 0.1; done
  sleep 1
  local window; window=$(xdotool search --pid $pid | tail -1)
  click() { xdotool mousemove --window "$window" "$1" "$2"; sleep 0.06; xdotool mousemove_relative -- 1 0; sleep 0.06; xdotool mousedown 1; sleep 0.12; xdotool mouseup 1; sleep 0.3; }
  click 270 875
  sleep 2
  for _ in $(seq 40); do
    if grep -q "Dialogue asks for text" "$log" && ! grep -q "Dialogue text entered" "$log"; then click 270 420; xdotool type --delay 60 Bench; click 270 546; sleep 1; fi
    xdotool key --window "$window" Return; sleep 0.5
  done
  kill -TERM $pid; wait $pid 2>/dev/null || true
  grep -q "Dialogue text entered" "$log" || { echo "could not prepare a returning player: $log" >&2; exit 1; }
  rm -f "$log"
}
template=$(mktemp -d)
prepare "${builds[0]#*=}" "$template/data"

for run in $(seq "$runs"); do
  for build in "${builds[@]}"; do
    name=${build%%=*} dir=${build#*=}
    data=$(mktemp -d)
    one "$name" "$dir" "$data" first --screen main-menu
    rm -rf "$data"; cp -r "$template/data" "$data"
    one "$name" "$dir" "$data" returning
    rm -rf "$data"
  done
done

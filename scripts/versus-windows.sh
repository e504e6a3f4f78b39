#!/usr/bin/env bash
# Two windows in one versus battle with N live units, measured: frame rate and costs of each window while the
# battle runs, with the process's CPU share beside them.
#   bash scripts/versus-windows.sh [UNITS] [SECONDS] [extra app flags...]      (defaults: 1000 units, 60 s)
# Starts its own Xvfb display and room service port, plays both windows through login, name and lobby with
# xdotool, readies them on opposite teams and keeps the battle at UNITS live units (--stress). Prints each
# window's "[Frames]" lines from the battle (every 300 frames) and whether the two stayed in step.
# Needs Xvfb and xdotool (scripts/install-deps.sh). Everything runs on loopback and stops by itself.
set -euo pipefail
units=${1:-1000}; seconds=${2:-60}; shift $(( $# > 2 ? 2 : $# )) || true
extra=("$@")
root=$(cd "$(dirname "$0")/.." && pwd)
dll="$root/app/bin/Release/net10.0/spherefront.dll"
[ -f "$dll" ] || dotnet build "$root/app/App.csproj" -c Release -v q --nologo >/dev/null
work=$(mktemp -d /tmp/spherefront-versus-windows-XXXX)
display=
for n in $(seq 40 99); do [ -e "/tmp/.X11-unix/X$n" ] || [ -e "/tmp/.X$n-lock" ] || { display=":$n"; break; }; done
[ -n "$display" ] || { echo "no free X display" >&2; exit 1; }
pids=()
cleanup() { for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done; }
trap cleanup EXIT
Xvfb "$display" -screen 0 1100x960x24 >/dev/null 2>&1 & pids+=($!)
sleep 1
export DISPLAY=$display SPHEREFRONT_ROOM_PORT=$(( 47000 + RANDOM % 2000 ))

press() { xdotool mousemove "$1" "$2"; sleep 0.3; xdotool mousedown 1; sleep 0.3; xdotool mouseup 1; sleep 0.5; }
wait_for() { # file pattern timeout
  local t=0; until grep -q "$2" "$1"; do sleep 0.5; t=$((t + 1)); [ $t -lt $(( $3 * 2 )) ] || { echo "no '$2' in $1" >&2; tail -20 "$1" >&2; exit 1; }; done; }

start() { # name left
  dotnet "$dll" --scene LoginScene --stress "$units" --data-dir "$work/$1" --seconds 100000 --verbose "${extra[@]}" >"$work/$1.log" 2>&1 &
  pids+=($!); echo $! >"$work/$1.pid"
  wait_for "$work/$1.log" "first frame drawn" 60
  local id; id=$(xdotool search --onlyvisible --name Spherefront | tail -1)
  xdotool windowmove "$id" "$2" 0
  sleep 1
  local x=$(( $2 + 270 ))
  press "$x" 451; press "$x" 450; sleep 1.5
  press "$x" 380; xdotool type --delay 80 "$1"; sleep 0.3; press "$x" 515
}
start Ann 0
wait_for "$work/Ann.log" "connected to" 60
start Bob 560
for p in Ann Bob; do wait_for "$work/$p.log" "\[Lobby\] 2 players in the room" 90; done
sleep 1
press 270 845; sleep 1; press 830 845
for p in Ann Bob; do wait_for "$work/$p.log" "\[Versus\] Starting a versus battle" 90; done
echo "battle started; measuring for $seconds s at $units units" >&2
for p in Ann Bob; do grep -c "" "$work/$p.log" >"$work/$p.start"; done
sleep "$seconds"
for p in Ann Bob; do kill -TERM "$(cat "$work/$p.pid")" 2>/dev/null || true; done
sleep 5
for p in Ann Bob; do
  echo "== $p"
  tail -n +"$(cat "$work/$p.start")" "$work/$p.log" | grep "\[Frames\]" || echo "(no frame lines from the battle)"
  grep -h "out of step" "$work/$p.log" || echo "in step"
done
echo "logs: $work" >&2

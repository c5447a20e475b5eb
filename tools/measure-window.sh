#!/usr/bin/env bash
# Measures the game in its window as a player runs it: a classic field, full, with an egg shot
# every 0.7 s by quick clicks (press and release with no hold), under a virtual screen.
# Prints the run's figures (fps, worst frame, CPU, peak memory, launch to first frame).
#   tools/measure-window.sh [FRAMES] [SCREENSHOT.png]
# HOLD=0.05 holds each click that long instead (for builds that lose quick clicks).
# Builds nothing: run `dotnet build src/App -c Release` first.
set -euo pipefail
here="$(cd "$(dirname "$0")/.." && pwd)"
frames="${1:-1200}"
shot="${2:-}"
app="$here/src/App/bin/Release/net10.0/DinoHatchery.dll"
[ -f "$app" ] || app="$here/src/App/bin/Debug/net10.0/DinoHatchery.dll"
data="$(mktemp -d)"
trap 'rm -rf "$data"' EXIT
xvfb-run -a -s "-screen 0 1280x1024x24" bash -c '
  app="$1"; data="$2"; frames="$3"; shot="$4"
  extra=(); [ -n "$shot" ] && extra=(--screenshot "$shot")
  dotnet "$app" --data "$data" --scene HDOriginGamePlay1 --seed 5 --offline --frames "$frames" --stats "${extra[@]}" &
  game=$!
  win=""
  for _ in $(seq 1 100); do
    win="$(xdotool search --name "Dino Hatchery" 2>/dev/null | head -1 || true)"
    [ -n "$win" ] && break
    sleep 0.1
  done
  if [ -n "$win" ]; then
    sleep 1.5
    xdotool mousemove --window "$win" 300 380
    # Quick clicks, bounded in number; the game ends by itself after its frames.
    for _ in $(seq 1 200); do
      kill -0 "$game" 2>/dev/null || break
      if [ -n "${HOLD:-}" ]; then xdotool mousedown 1; sleep "$HOLD"; xdotool mouseup 1
      else xdotool click 1 2>/dev/null || true; fi
      sleep 0.7
    done
  fi
  wait "$game"
' _ "$app" "$data" "$frames" "$shot"

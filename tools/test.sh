#!/usr/bin/env bash
# Runs every test suite. Window and sound tests need an X display and a sound server: when this
# machine has Xvfb and PulseAudio they are started here for the run, so one command tests everything.
set -euo pipefail
cd "$(dirname "$0")/.."

cleanup() { [ -n "${XVFB_PID:-}" ] && kill "$XVFB_PID" 2>/dev/null || true; }
trap cleanup EXIT

if [ -z "${DISPLAY:-}" ] && command -v Xvfb >/dev/null 2>&1; then
  for n in $(seq 90 120); do
    if [ ! -e "/tmp/.X11-unix/X$n" ] && [ ! -e "/tmp/.X$n-lock" ]; then
      Xvfb ":$n" -screen 0 1280x1024x24 -nolisten tcp >/dev/null 2>&1 &
      XVFB_PID=$!
      export DISPLAY=":$n"
      sleep 1
      break
    fi
  done
fi

if command -v pulseaudio >/dev/null 2>&1 && command -v pactl >/dev/null 2>&1; then
  pactl info >/dev/null 2>&1 || pulseaudio -D --exit-idle-time=-1 >/dev/null 2>&1 || true
  for _ in 1 2 3 4 5; do pactl info >/dev/null 2>&1 && break; sleep 0.5; done
  if ! pactl list short sinks 2>/dev/null | grep -q garnish_null; then
    pactl load-module module-null-sink sink_name=garnish_null >/dev/null 2>&1 || true
  fi
  pactl set-default-sink garnish_null >/dev/null 2>&1 || true
fi

dotnet build Garnish.sln -c Release
dotnet test Garnish.sln -c Release --no-build "$@"

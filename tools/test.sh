#!/usr/bin/env bash
# Runs every test suite. Window tests start an Xvfb display of their own for each window; sound tests
# need a sound server, which this script provides when PulseAudio is installed, so that one command
# tests everything. What it starts (a sound server, a sink) it stops again when it ends.
set -euo pipefail
cd "$(dirname "$0")/.."

PULSE_PID=""
PULSE_DIR=""
SINK_MODULE=""

cleanup() {
  [ -n "$SINK_MODULE" ] && pactl unload-module "$SINK_MODULE" >/dev/null 2>&1 || true
  if [ -n "$PULSE_PID" ]; then
    kill "$PULSE_PID" 2>/dev/null || true
    wait "$PULSE_PID" 2>/dev/null || true
  fi
  [ -n "$PULSE_DIR" ] && rm -rf "$PULSE_DIR"
  return 0
}
trap cleanup EXIT

# Sound tests record null sinks they make themselves; everything else the run plays goes into one more
# null sink of the run's own (PULSE_SINK), never into the default sink that every program shares.
# Without a running sound server one is started on a private socket, so that stopping it at the end
# cannot cut off anyone else's.
if command -v pulseaudio >/dev/null 2>&1 && command -v pactl >/dev/null 2>&1; then
  if ! pactl info >/dev/null 2>&1; then
    PULSE_DIR=$(mktemp -d)
    PULSE_RUNTIME_PATH="$PULSE_DIR" PULSE_STATE_PATH="$PULSE_DIR" \
      pulseaudio -n --daemonize=no --exit-idle-time=-1 --use-pid-file=no --disallow-exit \
        -L "module-native-protocol-unix socket=$PULSE_DIR/native auth-anonymous=1" >/dev/null 2>&1 &
    PULSE_PID=$!
    export PULSE_SERVER="unix:$PULSE_DIR/native"
    for _ in $(seq 1 20); do pactl info >/dev/null 2>&1 && break; sleep 0.25; done
  fi
  sink="garnish_test_$$_run"
  if SINK_MODULE=$(pactl load-module module-null-sink "sink_name=$sink" "sink_properties=device.description=$sink" 2>/dev/null); then
    export PULSE_SINK="$sink"
  else
    SINK_MODULE=""
    echo "tools/test.sh: PulseAudio does not answer; the sound tests will say why they are skipped" >&2
  fi
fi

echo "tools/test.sh: building (the first build restores packages and builds the game's content)"
dotnet build Garnish.sln -c Release
dotnet test Garnish.sln -c Release --no-build "$@"

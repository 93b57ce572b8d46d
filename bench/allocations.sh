#!/bin/sh
# What a run allocates after warm-up, frame by frame and by type, for finding allocations at their
# source. Takes the game's own arguments (--headless is added unless PROBE_WINDOWED=1, and --seed 1 unless a seed is given), for example:
#   bench/allocations.sh --scene spend-area-ramp --frames 1800
#   PROBE_FRAMES=1 PROBE_WARM=300 bench/allocations.sh --stage 1 --play bench/stage1-walk.play
#   PROBE_FRAMES=1 bench/allocations.sh --bot --seed 7 --data-dir "$(mktemp -d)"   (each frame names the bot's next milestone)
#   PROBE_WINDOWED=1 bench/allocations.sh --bot --frames 3600 --data-dir "$(mktemp -d)"   (in a 1280x720 window under
#   xvfb-run, drawing included: --headless is not added, and each frame counts the window loop's whole turn)
# The runtime sends one event per allocated object only when its event pipe asks for them from the start,
# hence the environment below; the trace file it also writes is not needed and is removed. The events reach
# the probe a little late: when an allocating frame lists no types, a larger PROBE_GAP (say 20) sorts them.
set -e
here=$(cd "$(dirname "$0")" && pwd)
dotnet build -c Release "$here/Kesma.AllocationProbe" -v quiet -nologo >/dev/null
seed="--seed 1"
for arg in "$@"; do [ "$arg" = "--seed" ] && seed=""; done
headless="--headless"
[ "$PROBE_WINDOWED" = "1" ] && headless=""
run() {
  if [ "$PROBE_WINDOWED" = "1" ]; then xvfb-run -a -s "-screen 0 1280x720x24" "$@"; else "$@"; fi
}
trace=$(mktemp -d)
DOTNET_EnableEventPipe=1 \
DOTNET_EventPipeConfig='Microsoft-Windows-DotNETRuntime:0x200000:5' \
DOTNET_EventPipeOutputPath="$trace/allocations.nettrace" \
  run "$here/Kesma.AllocationProbe/bin/Release/net10.0/kesma-allocation-probe" $headless $seed "$@" 2>/dev/null
rm -rf "$trace"

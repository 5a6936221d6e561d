#!/usr/bin/env bash
# Measures the rendered frame rate of chapter 1's fight in the real window under a virtual screen
# (Xvfb; Mesa's llvmpipe when there is no GPU). Each run skips the story, answers the call, counts
# frames from the moment the chapter begins and prints the game's --stats; the script then prints
# the median and the lowest frames per second over the runs. The game is built as the play command
# builds it (compiled ahead of time).
#
#   bash tools/measure-fps.sh [runs] [frames]      defaults: 5 runs of 900 counted frames
#
# A run that never reaches the fight stops after 10000 frames more than asked for.
# Environment: DISPLAY_NUMBER (default 63) picks the virtual screen, LP_NUM_THREADS limits
# llvmpipe's threads, EXTRA_ARGS adds game options (say "--width 1920 --height 1080").
set -euo pipefail
cd "$(dirname "$0")/.."
runs="${1:-5}"
frames="${2:-900}"
display=":${DISPLAY_NUMBER:-63}"

dotnet build src/Desktop -c Release -nologo -v quiet >/dev/null
exe="src/Desktop/bin/Release/net10.0/Duskport"
data="$(mktemp -d)"
xvfb_pid=""
cleanup() {
    if [[ -n "$xvfb_pid" ]]; then kill "$xvfb_pid" 2>/dev/null || true; fi
    rm -rf "$data"
}
trap cleanup EXIT

if ! xdpyinfo -display "$display" >/dev/null 2>&1; then
    Xvfb "$display" -screen 0 1280x720x24 >/dev/null 2>&1 &
    xvfb_pid=$!
    sleep 1
fi

echo "machine: $(nproc) cores, load $(cut -d' ' -f1-3 /proc/loadavg), LP_NUM_THREADS=${LP_NUM_THREADS:-unset}"
results=()
for ((r = 1; r <= runs; r++)); do
    out="$(DISPLAY="$display" "$exe" --windowed --width 1280 --height 720 --data-dir "$data/run$r" \
        --scene GamePlay --autoplay-chapter 1 --stats --stats-frames "$frames" \
        --frames $((frames + 10000)) ${EXTRA_ARGS:-} 2>&1 | grep '^stats:' || true)"
    fps="$(sed -n 's/^stats: frames per second \([0-9.]*\),.*/\1/p' <<<"$out")"
    echo "run $r: ${fps:-failed} frames a second"
    sed 's/^/    /' <<<"$out"
    [[ -n "$fps" ]] && results+=("$fps")
done

if ((${#results[@]} == 0)); then
    echo "no run finished" >&2
    exit 1
fi
median="$(printf '%s\n' "${results[@]}" | sort -g | awk '{a[NR] = $1} END {print (NR % 2) ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2}')"
lowest="$(printf '%s\n' "${results[@]}" | sort -g | head -n 1)"
echo "median of ${#results[@]} runs: $median frames a second, lowest $lowest (each the mean over $frames frames of the fight)"

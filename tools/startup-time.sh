#!/usr/bin/env bash
# Start-up time: from launch to the first frame of the start screen, in the window (run it under a display,
# e.g. xvfb-run -a -s "-screen 0 1280x1400x24" tools/startup-time.sh published dist/NitroLane-0.1.0-linux-x64).
#
#   tools/startup-time.sh run [RUNS]              dotnet run --project src/Game (after one build)
#   tools/startup-time.sh published DIR [RUNS]    DIR/NitroLane, an unpacked published build
#
# Prints, per run, the wall time until the game's log line appeared and the game's own figure
# (the time since its process started); then the median of each.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
mode=${1:?run or published}
case "$mode" in
    run) runs=${2:-5}; dotnet build "$root/src/Game" -v quiet --nologo >/dev/null; cmd=(dotnet run --project "$root/src/Game" --) ;;
    published) dir=${2:?the published folder}; runs=${3:-5}; cmd=("$dir/NitroLane") ;;
    *) echo "startup-time.sh: run or published" >&2; exit 2 ;;
esac

walls=(); owns=()
for i in $(seq 1 "$runs"); do
    data=$(mktemp -d "${TMPDIR:-/tmp}/nitrolane-startup.XXXXXX")
    t0=$(date +%s%N)
    "${cmd[@]}" --frames 300 --data-dir "$data" >/dev/null 2>&1 &
    pid=$!
    line=""
    while [ -z "$line" ] && kill -0 "$pid" 2>/dev/null; do
        line=$(grep -m1 "start screen: first frame" "$data/nitrolane.log" 2>/dev/null || true)
        [ -n "$line" ] || sleep 0.005
    done
    t1=$(date +%s%N)
    wait "$pid" || true
    [ -n "$line" ] || line=$(grep -m1 "start screen: first frame" "$data/nitrolane.log" 2>/dev/null || true)
    rm -rf "$data"
    [ -n "$line" ] || { echo "run $i: the start screen was not reached" >&2; exit 1; }
    own=$(echo "$line" | sed -n 's/.*first frame \([0-9]*\) ms.*/\1/p')
    wall=$(( (t1 - t0) / 1000000 ))
    walls+=("$wall"); owns+=("$own")
    echo "run $i: ${wall} ms to the start screen (the game's own figure: ${own} ms)"
done
median() { printf '%s\n' "$@" | sort -n | awk '{a[NR]=$1} END {print (NR % 2) ? a[(NR+1)/2] : int((a[NR/2]+a[NR/2+1])/2)}'; }
echo "median: $(median "${walls[@]}") ms wall, $(median "${owns[@]}") ms by the game's clock"

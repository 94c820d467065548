#!/usr/bin/env bash
# The window's start, as a player meets it, on a virtual screen: N starts each on a fresh data
# folder (nothing kept from an earlier start: the pictures are painted, or taken from those the
# publish shipped), then N warm starts on one data folder (what an earlier start kept is used).
# Each start runs until its first frame is shown; the figure is the log's "first frame shown N ms
# after the program started". Prints every figure, the least, the median and the most of each
# kind, with the load average before and after (the machine may be shared: compare figures taken
# in one sitting).
#
#   bench/first-frame.sh [PROGRAM | --run-command] [N]
#   PROGRAM: a published crewfall (default: publish for linux-x64 into /tmp/crewfall-first-frame)
#   --run-command: the README's run command, dotnet run --project src/Crewfall.Desktop (built
#                  once first; the build is no part of a start)
#   N: starts of each kind (default 10)
#
# A published program unpacks its native libraries at its very first start: that start, on a
# fresh unpacking folder as well as a fresh data folder, is told apart before the others.
set -euo pipefail
here=$(cd "$(dirname "$0")/.." && pwd)
program=${1:-}
n=${2:-10}
work=$(mktemp -d /tmp/crewfall-first-frame.XXXXXX)
trap 'rm -rf "$work"' EXIT

if [ "$program" = "--run-command" ]; then
    dotnet build "$here/src/Crewfall.Desktop" -v quiet -nologo >/dev/null
    command=(dotnet run --no-build --project "$here/src/Crewfall.Desktop" --)
else
    if [ -z "$program" ]; then
        dotnet publish "$here/src/Crewfall.Desktop" -c Release -r linux-x64 -o "$work/published" -v quiet >/dev/null
        program=$work/published/crewfall
    fi
    command=("$program")
    export DOTNET_BUNDLE_EXTRACT_BASE_DIR="$work/unpacked"
fi

# One start into the data folder $1, until its first frame is shown: prints that figure.
start() {
    rm -f "$1/state/crewfall.log"
    xvfb-run -a -s "-screen 0 1280x1024x24" "${command[@]}" --frames 30 --data-dir "$1" >/dev/null 2>&1 || true
    grep -s 'first frame shown' "$1/state/crewfall.log" | tail -1 | sed 's/.*shown \([0-9]*\) ms.*/\1/'
}

summary() {
    tr ' ' '\n' <<<"$1" | grep . | sort -n | awk '{ v[NR] = $1 } END { m = (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2; printf "min %d, median %s, max %d (of %d)\n", v[1], m, v[NR], NR }'
}

echo "load before: $(cut -d' ' -f1-3 /proc/loadavg)"
if [ "$program" != "--run-command" ]; then
    echo "very first start (fresh unpacking and data folders): $(start "$work/very-first") ms"
fi
fresh=""
for i in $(seq 1 "$n"); do fresh="$fresh $(start "$work/fresh-$i")"; done
# The warm folder is given a longer start first, so that everything a start keeps is kept.
xvfb-run -a -s "-screen 0 1280x1024x24" "${command[@]}" --frames 300 --data-dir "$work/warm" >/dev/null 2>&1 || true
warm=""
for i in $(seq 1 "$n"); do warm="$warm $(start "$work/warm")"; done
echo "load after:  $(cut -d' ' -f1-3 /proc/loadavg)"
echo "fresh data folder (ms):$fresh"
echo "  $(summary "$fresh")"
echo "warm data folder (ms):$warm"
echo "  $(summary "$warm")"

#!/bin/sh
# The window's start, as a player meets it: the published program started N times into one data
# folder (the first start makes what later ones keep; the rest are warm starts), each time until
# its first frame is shown, on a virtual screen. Prints each start's "first frame shown" figure
# from the log, then the least, the median and the most of the warm ones, with the load average
# (the machine may be shared: compare figures taken in one sitting).
#
#   bench/first-frame.sh [PROGRAM] [N]
#   PROGRAM: the published crewfall (default: publish into /tmp/crewfall-first-frame first)
#   N: warm starts (default 10)
set -eu
program=${1:-}
n=${2:-10}
if [ -z "$program" ]; then
    here=$(cd "$(dirname "$0")/.." && pwd)
    dotnet publish "$here/src/Crewfall.Desktop" -c Release -r linux-x64 -o /tmp/crewfall-first-frame -v quiet >/dev/null
    program=/tmp/crewfall-first-frame/crewfall
fi
data=$(mktemp -d /tmp/crewfall-first-frame-data.XXXXXX)
trap 'rm -rf "$data"' EXIT
start() {
    xvfb-run -a -s "-screen 0 1280x1024x24" "$program" --frames 30 --data-dir "$data" >/dev/null 2>&1
    grep 'first frame shown' "$data/state/crewfall.log" | tail -1 | sed 's/.*shown \([0-9]*\) ms.*/\1/'
}
echo "first start (fresh data folder): $(start) ms"
echo "load before: $(cut -d' ' -f1-3 /proc/loadavg)"
warm=""
for i in $(seq 1 "$n"); do warm="$warm $(start)"; done
echo "load after:  $(cut -d' ' -f1-3 /proc/loadavg)"
echo "warm starts (ms):$warm"
echo "$warm" | tr ' ' '\n' | grep . | sort -n | awk '{ v[NR] = $1 } END { m = (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2; printf "min %d, median %s, max %d (of %d)\n", v[1], m, v[NR], NR }'

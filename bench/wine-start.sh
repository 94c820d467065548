#!/usr/bin/env bash
# The Windows build, started here under Wine (Debian's wine package) on a virtual screen: once
# headless and once in its window, each on a fresh data folder, as a player's first start.
# Prints the headless run's frame figures, the window's "first frame shown" figure, and saves
# the window's start screen as a PNG file.
#
#   bench/wine-start.sh [FOLDER] [SCREENSHOT]
#   FOLDER: a win-x64 publish (default: publish into a temporary folder first)
#   SCREENSHOT: where the start screen goes (default: wine-start.png here)
#
# Wine keeps its own Windows in a prefix; a fresh one is made in a temporary folder (a few
# seconds). Wine's own mscoree must be left alone: Wine loads the runtime's IL-only libraries
# through it, and a prefix made with it switched off cannot load System.Runtime.dll. The
# runtime's W^X mapping of its code is switched off: under Wine it ends a run now and then
# (2 window runs of 6) with "Internal CLR error" as code made at run time is freed.
set -euo pipefail
here=$(cd "$(dirname "$0")/.." && pwd)
folder=${1:-}
shot=$(realpath -m "${2:-wine-start.png}")
command -v wine >/dev/null || { echo "wine is not installed (Debian: apt-get install wine wine64)" >&2; exit 1; }
work=$(mktemp -d /tmp/crewfall-wine.XXXXXX)
trap 'wineserver -k >/dev/null 2>&1 || true; rm -rf "$work"' EXIT
if [ -z "$folder" ]; then
    dotnet publish "$here/src/Crewfall.Desktop" -c Release -r win-x64 -o "$work/published" -v quiet -nologo >/dev/null
    folder=$work/published
fi
export WINEPREFIX=$work/prefix WINEDEBUG=-all DOTNET_EnableWriteXorExecute=0
wineboot -i >/dev/null 2>&1

echo "load before: $(cut -d' ' -f1-3 /proc/loadavg)"
echo "headless, 1200 frames (the figures count those after the first 600):"
wine "$folder/crewfall.exe" --headless --autoplay --frames 1200 --stats --data-dir "$work/headless"
# Wine's desktop process, begun by the headless run without a display, would serve the window none.
wineserver -k
xvfb-run -a -s "-screen 0 1280x1024x24" wine "$folder/crewfall.exe" --frames 120 --screenshot "$shot" --data-dir "$work/window" >/dev/null 2>&1
echo "window: $(grep 'first frame shown' "$work/window/state/crewfall.log" | sed 's/.*INFO //')"
echo "start screen: $shot"
echo "load after:  $(cut -d' ' -f1-3 /proc/loadavg)"

#!/usr/bin/env bash
# The downloads: the game published for Linux and for Windows (see the README's Install), each
# folder packed whole, as OUT/crewfall-linux-x64.tar.gz and OUT/crewfall-win-x64.zip. Prints
# the size of each folder and of each archive.
#
#   packaging/pack.sh [OUT]    (default: dist/ in the repository)
set -euo pipefail
here=$(cd "$(dirname "$0")/.." && pwd)
out=$(mkdir -p "${1:-$here/dist}" && cd "${1:-$here/dist}" && pwd)

for rid in linux-x64 win-x64; do
    rm -rf "${out:?}/crewfall-$rid"
    dotnet publish "$here/src/Crewfall.Desktop" -c Release -r "$rid" -o "$out/crewfall-$rid" -v quiet -nologo >/dev/null
done

rm -f "$out/crewfall-linux-x64.tar.gz" "$out/crewfall-win-x64.zip"
tar -C "$out" -czf "$out/crewfall-linux-x64.tar.gz" crewfall-linux-x64
(cd "$out" && python3 -m zipfile -c crewfall-win-x64.zip crewfall-win-x64)

mb() { awk -v b="$1" 'BEGIN { printf "%.1f MB", b / 1000000 }'; }
for archive in crewfall-linux-x64.tar.gz crewfall-win-x64.zip; do
    folder=${archive%%.*}
    echo "$folder: folder $(mb "$(du -sb "$out/$folder" | cut -f1)"), $archive $(mb "$(stat -c %s "$out/$archive")")"
done

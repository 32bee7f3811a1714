#!/usr/bin/env bash
# The window paths in turn, several rounds, in one virtual display: the campaign screen's and the battle demo's
# frame against the bare window's of the same round (the mean of the bare runs just before and after), so a
# machine whose load drifts still gives fair ratios. Each cell is the median frame and, after the slash, the
# fastest block of 60 frames (the least disturbed by other work on the machine).
# Usage: bench/window-ratios.sh [rounds] [seconds]   (after dotnet build -c Release bench/Rondo.Bench)
set -euo pipefail
cd "$(dirname "$0")/Rondo.Bench/bin/Release/net10.0"
rounds="${1:-3}"
seconds="${2:-4}"
run() {
    local display=()
    [ -n "${DISPLAY:-}" ] || display=(xvfb-run -a -s "-screen 0 1280x1024x24")
    "${display[@]}" dotnet Rondo.Bench.dll window-frames "$1" "$seconds" 2>/dev/null |
        sed -E 's/.* ([0-9.]+) ms per frame .*fastest ([0-9.]+)\).*/\1 \2/'
}
printf '%-5s %15s %15s %15s %13s %13s\n' round bare campaign battle campaign× battle×
for r in $(seq 1 "$rounds"); do
    read -r b1 f1 < <(run bare)
    read -r c fc < <(run campaign)
    read -r t ft < <(run battle)
    read -r b2 f2 < <(run bare)
    awk -v r="$r" -v b1="$b1" -v f1="$f1" -v b2="$b2" -v f2="$f2" -v c="$c" -v fc="$fc" -v t="$t" -v ft="$ft" 'BEGIN {
        b = (b1 + b2) / 2; f = (f1 + f2) / 2
        printf "%-5s %7.3f/%-7.3f %7.3f/%-7.3f %7.3f/%-7.3f %6.2f/%-6.2f %6.2f/%-6.2f\n", r, b, f, c, fc, t, ft, c / b, fc / f, t / b, ft / f
    }'
done

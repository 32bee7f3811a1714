#!/usr/bin/env bash
# The window paths in turn, several rounds, in one virtual display: the campaign screen's and the battle demo's
# frame against the bare window's of the same round, so a machine whose load drifts still gives fair ratios.
# Usage: bench/window-ratios.sh [rounds] [seconds]   (after dotnet build -c Release bench/Rondo.Bench)
set -euo pipefail
cd "$(dirname "$0")/Rondo.Bench/bin/Release/net10.0"
rounds="${1:-3}"
seconds="${2:-4}"
run() {
    if [ -n "${DISPLAY:-}" ]; then
        dotnet Rondo.Bench.dll window-frames "$1" "$seconds" 2>/dev/null | awk '{print $2}'
    else
        xvfb-run -a -s "-screen 0 1280x1024x24" dotnet Rondo.Bench.dll window-frames "$1" "$seconds" 2>/dev/null | awk '{print $2}'
    fi
}
printf '%-6s %9s %9s %9s %9s %9s\n' round bare campaign battle campaign× battle×
for r in $(seq 1 "$rounds"); do
    b1=$(run bare); c=$(run campaign); b2=$(run bare); t=$(run battle)
    bare=$(awk -v a="$b1" -v b="$b2" 'BEGIN{printf "%.3f", (a+b)/2}')
    printf '%-6s %9s %9s %9s %9.2f %9.2f\n' "$r" "$bare" "$c" "$t" "$(awk -v c="$c" -v b="$bare" 'BEGIN{print c/b}')" "$(awk -v t="$t" -v b="$bare" 'BEGIN{print t/b}')"
done

#!/bin/sh
# Windowed benchmark: the chase and broadcast views of a scripted three-lap race, stepping and
# frozen, RUNS times each, at 1280 x 720 under a virtual display. Summaries go to OUT (default
# bench-results), then their medians are printed.
#   bench/window-bench.sh [RUNS] [OUT]
set -e
RUNS=${1:-3}
OUT=${2:-bench-results}
mkdir -p "$OUT"
DATA=$(mktemp -d)
dotnet build src/Furlong.Desktop -c Release >/dev/null
dotnet build bench/Furlong.Bench -c Release >/dev/null
for run in $(seq 1 "$RUNS"); do
  for view in chase broadcast; do
    for mode in step frozen; do
      frozen=""
      [ "$mode" = frozen ] && frozen="--bench-frozen"
      xvfb-run -a -s "-screen 0 1280x720x24" dotnet src/Furlong.Desktop/bin/Release/net10.0/Furlong.Desktop.dll \
        --data-dir "$DATA" --mute --no-focus-pause --scene game_normal --fixed-step --frames 1500 \
        --bench "$OUT/$view-$mode-$run.json" --bench-view "$view" $frozen | grep '^Bench:' || true
    done
  done
done
rm -rf "$DATA"
dotnet bench/Furlong.Bench/bin/Release/net10.0/Furlong.Bench.dll --window-summary "$OUT"

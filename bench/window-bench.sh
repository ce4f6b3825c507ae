#!/bin/sh
# Windowed benchmark: the chase and broadcast views of a scripted three-lap race, stepping and
# frozen, RUNS times each, at 1280 x 720 under a virtual display, first with the software renderer
# on every core, then limited to four (the process on cores 0-3, the renderer's threads to four),
# as on a four-core laptop without a graphics card. Summaries go to OUT/all-cores and
# OUT/four-cores (default OUT: bench-results), then each table of medians is printed. SCENE is the
# race scene, any course's (default game_normal, the oval).
#   bench/window-bench.sh [RUNS] [OUT] [SCENE]
set -e
RUNS=${1:-3}
OUT=${2:-bench-results}
SCENE=${3:-game_normal}
mkdir -p "$OUT/all-cores" "$OUT/four-cores"
DATA=$(mktemp -d)
dotnet build src/Furlong.Desktop -c Release >/dev/null
dotnet build bench/Furlong.Bench -c Release >/dev/null
# run CORES VIEW MODE RUN: one benchmark run; CORES is "all" or "four"
run() {
  frozen=""
  [ "$3" = frozen ] && frozen="--bench-frozen"
  set -- "$@" xvfb-run -a -s "-screen 0 1280x720x24" dotnet src/Furlong.Desktop/bin/Release/net10.0/Furlong.Desktop.dll \
    --data-dir "$DATA" --mute --no-focus-pause --scene "$SCENE" --fixed-step --frames 1500 \
    --bench "$OUT/$1-cores/$2-$3-$4.json" --bench-view "$2" $frozen
  cores=$1
  shift 4
  if [ "$cores" = four ]; then
    LP_NUM_THREADS=4 taskset -c 0-3 "$@" | grep '^Bench:' || true
  else
    "$@" | grep '^Bench:' || true
  fi
}
# Runs of both settings take turns, so a change in the machine's load falls on both alike.
for run in $(seq 1 "$RUNS"); do
  for view in chase broadcast; do
    for mode in step frozen; do
      run all "$view" "$mode" "$run"
      run four "$view" "$mode" "$run"
    done
  done
done
rm -rf "$DATA"
echo "All cores:"
dotnet bench/Furlong.Bench/bin/Release/net10.0/Furlong.Bench.dll --window-summary "$OUT/all-cores"
echo
echo "Four cores (taskset -c 0-3, LP_NUM_THREADS=4):"
dotnet bench/Furlong.Bench/bin/Release/net10.0/Furlong.Bench.dll --window-summary "$OUT/four-cores"

#!/usr/bin/env bash
# Plays seeded monkey scripts headless, one run a seed, and prints a line a run and a tally:
#   tools/monkey-runs.sh FIRST LAST [SECONDS] [OUTDIR]
# Each run starts in one of the scenes in turn, with a different ad mode, permissions, place (the sample
# streets with the Cole Street walk, Chicago, or the offline world) and, every other run, a save with a
# dragon in it. A run that exits other than 0 is a crash; one still going after four minutes is a hang.
# Build first: dotnet build Zarnik.sln -c Release
set -u
first=$1; last=$2; seconds=${3:-300}; out=$(realpath -m "${4:-$(mktemp -d)}")
mkdir -p "$out"
cd "$(dirname "$0")/.."
game=src/Zarnik.Desktop/bin/Release/net10.0/zarnik
[ -x "$game" ] || { echo "build the game first: dotnet build Zarnik.sln -c Release" >&2; exit 1; }
scenes=(SplashScene LoadingScene MainScene MainMapScene VizedirOzado WalkScene FightScene MapScene DragonPreview DragonCollection)
ads=(normal fast none flaky)
grants=("location,camera" "location" "" "location,camera")
seed_save=$out/seed-save
if [ ! -f "$seed_save/save.json" ]; then
  # one caught dragon: a lure, a tap on it, one flick of the ball (the first catch on a device is held)
  printf 'wait 2\ntap 240 615\nwait 0.5\ntap 240 530\nwait 4\ntap 240 530\nwait 0.5\ntap 424 420\nwait 6\ntap 240 420\nwait 2.5\ndrag 240 600 240 300 0.2\nwait 9\n' > "$out/seed.zs"
  "$game" --headless --seed 3 --clock 2026-06-15T12:00 --scene MainScene --grant location,camera --ads none \
    --location 52.52,13.405 --script "$out/seed.zs" --data-dir "$seed_save" > "$out/seed.txt" 2>&1
fi
crashes=0; hangs=0; peak=0; n=0
for i in $(seq "$first" "$last"); do
  d=$out/$i; rm -rf "$d"; mkdir -p "$d/data"
  [ $((i % 2)) -eq 1 ] && cp "$seed_save/save.json" "$d/data/"
  python3 tools/monkey.py "$i" "$seconds" > "$d/run.zs"
  where=()
  case $(((i / 3) % 3)) in
    0) where=(--tiles maps/sanfrancisco-z15.mbtiles --track maps/cole-street-walk.gpx) ;;
    1) where=(--tiles maps/chicago-z13.mbtiles --location 41.8859,-87.6929) ;;
    2) where=(--location 52.52,13.405) ;;
  esac
  g=${grants[$(((i / 10) % 4))]}; grant=(); [ -n "$g" ] && grant=(--grant "$g")
  timeout -s KILL 240 /usr/bin/time -f "%M" -o "$d/maxrss" "$game" --headless --seed "$i" --clock 2026-06-15T12:00 \
    --scene "${scenes[$((i % 10))]}" "${grant[@]}" --ads "${ads[$((i % 4))]}" "${where[@]}" --script "$d/run.zs" \
    --data-dir "$d/data" > "$d/out.txt" 2>&1
  rc=$?
  rss=$(tail -n 1 "$d/maxrss" 2>/dev/null | tr -dc 0-9); rss=${rss:-0}
  n=$((n + 1)); [ "$rss" -gt "$peak" ] && peak=$rss
  if [ $rc -eq 137 ]; then hangs=$((hangs + 1)); elif [ $rc -ne 0 ]; then crashes=$((crashes + 1)); fi
  echo "$i ${scenes[$((i % 10))]} exit $rc, peak $((rss / 1024)) MB"
done
echo "$n runs of $seconds s: $crashes crashes, $hangs hangs, peak RSS $((peak / 1024)) MB (runs in $out)"

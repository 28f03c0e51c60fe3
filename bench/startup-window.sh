#!/usr/bin/env bash
# Start-up of the game a player runs: the release build (docs/release.md) started with no arguments in
# a window on a virtual screen, N times in one fresh data folder (the first start writes the settings,
# the later ones read them). Each start is closed once the menu is up; the game's own "Start-up:" log
# line is printed for each, and the median of the time beyond the boot's 2.0 s of waits at the end.
#
#   bench/startup-window.sh [N] [warm|driver-cold|disk-cold] [GAME]
#
# warm:        the machine's caches as they are (a player's later starts).
# driver-cold: the GL driver keeps no compiled programs (MESA_SHADER_CACHE_DISABLE), as on a machine's
#              first run of the game.
# disk-cold:   the page cache is dropped before each start, as after a reboot (needs root).
# GAME defaults to out/linux-x64/SkyPatrol, published first when it is not there.
set -euo pipefail

runs=${1:-5}
mode=${2:-warm}
game=${3:-out/linux-x64/SkyPatrol}
cd "$(dirname "$0")/.."

case "$mode" in warm|driver-cold|disk-cold) ;; *) echo "unknown mode $mode (warm, driver-cold, disk-cold)" >&2; exit 2 ;; esac
command -v xvfb-run >/dev/null || { echo "xvfb-run is needed (apt-get install xvfb)" >&2; exit 2; }
if [ ! -x "$game" ]; then
  dotnet publish src/SkyPatrol -c Release -r linux-x64 --self-contained \
    -p:PublishSingleFile=true -p:IncludeNativeLibrariesForSelfExtract=true -o out/linux-x64 >/dev/null
  game=out/linux-x64/SkyPatrol
fi

folder=$(mktemp -d)
trap 'rm -rf "$folder"' EXIT
log="$folder/data/skypatrol.log"
beyond=()
driver=()
[ "$mode" = driver-cold ] && driver=(MESA_SHADER_CACHE_DISABLE=true)
echo "load average: $(cut -d' ' -f1-3 /proc/loadavg); $mode; $runs starts of $game"
for i in $(seq 1 "$runs"); do
  if [ "$mode" = disk-cold ]; then
    sync
    echo 3 >/proc/sys/vm/drop_caches || { echo "dropping the page cache needs root" >&2; exit 2; }
  fi
  rm -f "$log"
  env "${driver[@]}" SKYPATROL_DATA_DIR="$folder/data" SKYPATROL_CONFIG_DIR="$folder/config" \
    xvfb-run -a -s "-screen 0 1280x720x24" "$game" >/dev/null 2>&1 &
  runner=$!
  for _ in $(seq 1 150); do
    sleep 0.1
    grep -q "Start-up:" "$log" 2>/dev/null && break
  done
  line=$(grep -h "Start-up:" "$log" 2>/dev/null | tail -1 || true)
  pkill -x SkyPatrol || true
  wait "$runner" || true
  [ -n "$line" ] || { echo "start $i: no menu within 15 s; see $log" >&2; exit 1; }
  echo "start $i: ${line#*Start-up: }"
  beyond+=("$(sed -E 's/.*, ([0-9.]+) s beyond.*/\1/' <<<"$line")")
done
printf '%s\n' "${beyond[@]}" | sort -n | awk '{a[NR]=$1} END {printf "median %.3f s beyond the waits (min %.3f, max %.3f)\n", a[int((NR+1)/2)], a[1], a[NR]}'

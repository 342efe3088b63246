#!/usr/bin/env bash
# Zarnik's tests, from a clean machine: installs the Debian packages the window and GPS tests need (when
# any is missing), runs every test project and prints one summary line that reads the same in any locale.
#   ./test.sh [extra dotnet test arguments]
set -euo pipefail
cd "$(dirname "$0")"

need=()
command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb xauth)
# xrdb: the window test on a desktop scaled twice sets the X resource Xft.dpi
command -v xrdb >/dev/null 2>&1 || need+=(x11-xserver-utils)
command -v fc-match >/dev/null 2>&1 || need+=(fontconfig)
[ -e /usr/share/fonts/truetype/dejavu/DejaVuSans.ttf ] || need+=(fonts-dejavu-core)
# gpsd and gpsfake (in gpsd-clients): the map tests that replay a walk through the real GPS daemon
command -v gpsd >/dev/null 2>&1 || need+=(gpsd gpsd-tools)
command -v gpsfake >/dev/null 2>&1 || need+=(gpsd-clients)
if command -v dpkg >/dev/null 2>&1; then
  for pkg in libgl1 libglx-mesa0 libgl1-mesa-dri libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1; do
    dpkg -s "$pkg" >/dev/null 2>&1 || need+=("$pkg")
  done
fi
if [ ${#need[@]} -gt 0 ]; then
  if ! command -v apt-get >/dev/null 2>&1; then
    echo "The tests need these Debian packages (or your system's equivalents), which are missing: ${need[*]}" >&2
    exit 1
  fi
  sudo=()
  if [ "$(id -u)" -ne 0 ]; then
    if command -v sudo >/dev/null 2>&1; then sudo=(sudo); else
      echo "The tests need these Debian packages; install them as root: apt-get install ${need[*]}" >&2
      exit 1
    fi
  fi
  echo "Installing: ${need[*]}"
  "${sudo[@]}" env DEBIAN_FRONTEND=noninteractive apt-get update -qq
  "${sudo[@]}" env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need[@]}" >/dev/null
fi

# The test runner's own messages in English whatever the machine's language; the summary below reads the
# result files, not the messages, so it does not hang on that either.
export DOTNET_CLI_UI_LANGUAGE=en DOTNET_NOLOGO=1 DOTNET_CLI_TELEMETRY_OPTOUT=1
results=$(mktemp -d)
trap 'rm -rf "$results"' EXIT
set +e
dotnet test Zarnik.sln --logger trx --results-directory "$results" "$@"
status=$?
set -e

sum() { # the named counter of every result file, added up
  cat "$results"/*.trx 2>/dev/null | grep -o "<Counters [^>]*" | grep -oE " $1=\"[0-9]+\"" | grep -oE '[0-9]+' | awk '{s+=$1} END {print s+0}'
}
passed=$(sum passed); failed=$(sum failed); total=$(sum total); executed=$(sum executed)
skipped=$((total - executed))
echo "$passed passed, $failed failed, $skipped skipped"
if [ "$status" -ne 0 ]; then exit "$status"; fi
if [ "$passed" -eq 0 ]; then echo "no test ran"; exit 1; fi

#!/usr/bin/env bash
# Runs every test project; the window tests run on a virtual screen of their own.
set -euo pipefail
cd "$(dirname "$0")"

if [ -z "${DISPLAY:-}" ] && command -v Xvfb >/dev/null 2>&1; then
  for n in $(seq 90 130); do
    [ -e "/tmp/.X11-unix/X$n" ] || [ -e "/tmp/.X$n-lock" ] && continue
    Xvfb ":$n" -screen 0 1280x1024x24 -nolisten tcp >/dev/null 2>&1 &
    xvfb_pid=$!
    trap 'kill $xvfb_pid 2>/dev/null || true' EXIT
    export DISPLAY=":$n"
    for _ in $(seq 1 50); do [ -e "/tmp/.X11-unix/X$n" ] && break; sleep 0.1; done
    break
  done
fi

# Several checkouts build on one machine: no idle build nodes left behind, a few at a time.
export MSBUILDDISABLENODEREUSE=1 DOTNET_CLI_USE_MSBUILD_SERVER=0
dotnet build Kavlo.slnx -c Release -nologo -v q -m:4 -nodeReuse:false
status=0
passed=0
failed=0
skipped=0
log=$(mktemp)
for proj in tests/*/*.csproj; do
  grep -q "<IsTestProject>false" "$proj" && continue  # libraries for the tests
  dotnet test "$proj" -c Release --no-build -nologo --logger "console;verbosity=minimal" 2>&1 | tee "$log" || status=1
  if ! grep -q -E '^(Passed|Failed)!' "$log"; then status=1; fi
  p=$(grep -o -E 'Passed: +[0-9]+' "$log" | tail -1 | grep -o -E '[0-9]+' || echo 0)
  f=$(grep -o -E 'Failed: +[0-9]+' "$log" | tail -1 | grep -o -E '[0-9]+' || echo 0)
  s=$(grep -o -E 'Skipped: +[0-9]+' "$log" | tail -1 | grep -o -E '[0-9]+' || echo 0)
  passed=$((passed + p)); failed=$((failed + f)); skipped=$((skipped + s))
done
rm -f "$log"
echo "${passed} passed, ${failed} failed, ${skipped} skipped"
exit $status

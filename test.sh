#!/usr/bin/env bash
# Sets up what the tests need, builds, runs every test project (the window tests under a
# virtual display) and ends with one line "N passed, N failed".
set -uo pipefail
cd "$(dirname "$0")"
bash scripts/deps.sh test || echo "test: could not install system packages; window tests may fail" >&2
dotnet restore Homemerge.sln --verbosity quiet || exit 1
dotnet build Homemerge.sln -c Debug --no-restore --verbosity quiet -nologo || exit 1

log=$(mktemp)
trap 'rm -f "$log"' EXIT
status=0
for project in tests/Homemerge.Engine.Tests tests/Homemerge.Game.Tests; do
  dotnet test "$project" --no-build --verbosity quiet -nologo 2>&1 | tee -a "$log" || status=1
done
if command -v xvfb-run >/dev/null 2>&1; then
  xvfb-run -a -s "-screen 0 1600x1600x24" dotnet test tests/Homemerge.Desktop.Tests --no-build --verbosity quiet -nologo 2>&1 | tee -a "$log" || status=1
else
  echo "test: xvfb-run is missing, the window tests did not run" | tee -a "$log"
  status=1
fi

# What a player downloads: the Linux release build, unpacked from its archive, draws 30 frames.
smoke_out=$(mktemp -d)
trap 'rm -f "$log"; rm -rf "$smoke_out"' EXIT
smoke_passed=0 smoke_failed=0
if bash scripts/release.sh --targets linux-x64 --out "$smoke_out" --smoke 2>&1; then
  smoke_passed=1
else
  smoke_failed=1
  echo "test: the release smoke test failed"
fi

passed=$(grep -oE 'Passed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
failed=$(grep -oE 'Failed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
passed=$((passed + smoke_passed))
failed=$((failed + smoke_failed))
if [ "$failed" -gt 0 ]; then status=1; fi
echo "$passed passed, $failed failed"
exit $status

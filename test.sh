#!/usr/bin/env bash
# Installs what is missing, builds, checks formatting and runs every test project.
# Closes with one line "N passed, N failed" summed over all projects.
set -uo pipefail
cd "$(dirname "$0")"

scripts/install-deps.sh || exit 1
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

dotnet build Mahjong.slnx -c Debug -nologo -clp:ErrorsOnly || { echo "0 passed, 1 failed"; exit 1; }
dotnet format Mahjong.slnx --verify-no-changes --no-restore || { echo "formatting: run 'dotnet format Mahjong.slnx'"; echo "0 passed, 1 failed"; exit 1; }

results="$PWD/.test-results"
rm -rf "$results"
dotnet test Mahjong.slnx -c Debug --no-build --logger "trx" --results-directory "$results"
status=$?

passed=0
failed=0
for trx in "$results"/*.trx; do
  [ -e "$trx" ] || continue
  counters=$(grep -o '<Counters [^>]*>' "$trx" | head -n 1)
  p=$(sed -n 's/.* passed="\([0-9]*\)".*/\1/p' <<<"$counters")
  f=$(sed -n 's/.* failed="\([0-9]*\)".*/\1/p' <<<"$counters")
  e=$(sed -n 's/.* error="\([0-9]*\)".*/\1/p' <<<"$counters")
  passed=$((passed + ${p:-0}))
  failed=$((failed + ${f:-0} + ${e:-0}))
done
# A test host that crashed before reporting still fails the run.
if [ "$status" -ne 0 ] && [ "$failed" -eq 0 ]; then failed=1; fi

echo "$passed passed, $failed failed"
[ "$status" -eq 0 ] && [ "$failed" -eq 0 ]

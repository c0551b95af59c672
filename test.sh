#!/usr/bin/env bash
# Set-up, build, then every test under a virtual display. The last line is "N passed, N failed",
# counted from the test results; the exit code is non-zero when a test failed or none ran.
set -uo pipefail
cd "$(dirname "$0")"

./scripts/setup.sh || { echo "setup failed"; echo "0 passed, 1 failed"; exit 1; }
dotnet build Shell.slnx -c Debug --no-restore -v quiet -nologo || { echo "build failed"; echo "0 passed, 1 failed"; exit 1; }
[ -x scripts/build-content.sh ] && { ./scripts/build-content.sh || { echo "content build failed"; echo "0 passed, 1 failed"; exit 1; }; }

results=TestResults
rm -rf "$results"
# Each test project runs under a virtual display of its own, side by side: a window test's X clicks land
# on whatever window is on top there, so two projects' windows must never share a screen. The display
# numbers are ours too: test runs started side by side must not pick the same ones.
pids=()
n=0
for project in tests/*.Tests/*.Tests.csproj; do
  name=$(basename "$project" .csproj)
  xvfb-run -a -n $((100 + ($$ % 80) * 10 + n)) -s "-screen 0 1280x720x24" \
    dotnet test "$project" -c Debug --no-build --logger "trx;LogFileName=$name.trx" --results-directory "$results" -v quiet -nologo &
  pids+=($!)
  n=$((n + 1))
done
status=0
for pid in "${pids[@]}"; do wait "$pid" || status=1; done

# The failures' own messages, so a run read only from its console still says why.
for trx in "$results"/*.trx; do
  [ -f "$trx" ] || continue
  awk '/<UnitTestResult .*outcome="Failed"/ { match($0, /testName="[^"]*"/); print "FAILED " substr($0, RSTART + 10, RLENGTH - 11); failed = 1 }
       failed && /<Message>/ { shown = 1 }
       shown { print "  " $0 }
       /<\/Message>/ { shown = 0; failed = 0 }' "$trx" | head -200
done

passed=0
failed=0
for trx in "$results"/*.trx; do
  [ -f "$trx" ] || continue
  counters=$(grep -o '<Counters [^>]*>' "$trx" | head -1)
  p=$(sed -n 's/.* passed="\([0-9]*\)".*/\1/p' <<<"$counters")
  f=$(sed -n 's/.* failed="\([0-9]*\)".*/\1/p' <<<"$counters")
  passed=$((passed + ${p:-0}))
  failed=$((failed + ${f:-0}))
done
# A test host that crashed writes no failures of its own: count it as one.
if [ $status -ne 0 ] && [ $failed -eq 0 ]; then failed=1; fi
echo "$passed passed, $failed failed"
[ $failed -eq 0 ] && [ $passed -gt 0 ]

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
# A display number of our own: test runs started side by side must not pick the same one.
xvfb-run -a -n $((100 + $$ % 800)) -s "-screen 0 1280x720x24" \
  dotnet test Shell.slnx -c Debug --no-build --logger "trx" --results-directory "$results" -v quiet -nologo
status=$?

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

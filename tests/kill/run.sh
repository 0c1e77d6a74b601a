#!/usr/bin/env bash
# Kills the headless game with SIGKILL at random moments, again and again, on one data folder, and checks
# what a killed run leaves behind: settings.json is always valid JSON with a level of at least 1, and
# analytics.jsonl holds only whole lines, except at most a torn last one, which the next start drops
# with one warning. Bounded: every run is killed within a few seconds, and the script ends by itself.
#
#   tests/kill/run.sh [RUNS] [MAX_SECONDS]     (defaults: 100 runs, kills within 4 s of the start)
#   KILL_SEED=7 tests/kill/run.sh              (another sequence of kill moments)
#   KILL_ARGS="--headless --frames 100000" tests/kill/run.sh   (the game's options for each run)
#
# Ends with one line: kill runs=N killed=K settings_checked=S settings_bad=0 lines=L torn=T torn_dropped=D
# warnings_missed=0 crashes=0, and exit code 0 only when nothing was found wrong.
set -uo pipefail
cd "$(dirname "$0")/../.."

runs=${1:-100}
max_seconds=${2:-4}
RANDOM=${KILL_SEED:-1}
read -r -a game_args <<< "${KILL_ARGS:---headless --autoplay --levels 1000}"

command -v python3 >/dev/null 2>&1 || { echo "kill: python3 is needed to check the files"; exit 2; }
dotnet build src/CraneHaul -c Release -v q -nologo >/dev/null 2>&1 || { echo "kill: the game does not build"; exit 2; }
dll=src/CraneHaul/bin/Release/net10.0/CraneHaul.dll
[ -f "$dll" ] || { echo "kill: $dll is missing after the build"; exit 2; }

work=$(mktemp -d "${TMPDIR:-/tmp}/cranehaul-kill.XXXXXX")
data="$work/data"
mkdir -p "$data"
trap 'rm -rf "$work"' EXIT

# Refuse options the game does not take, rather than counting 100 usage errors as runs.
timeout 3 dotnet "$dll" "${game_args[@]}" --data-dir "$work/probe" >/dev/null 2>"$work/probe.err"
if [ $? -eq 2 ]; then
  echo "kill: the game refused: ${game_args[*]}: $(head -n 1 "$work/probe.err")"
  exit 2
fi

# settings.json: absent (no run got as far as its first save), or one JSON object whose Level is at least 1.
check_settings() {
  python3 - "$1" <<'PY'
import json, sys
path = sys.argv[1]
try:
    with open(path, "rb") as f:
        value = json.loads(f.read().decode("utf-8"))
except FileNotFoundError:
    print("absent"); sys.exit(0)
except Exception as e:
    print("bad: " + str(e)); sys.exit(1)
if not isinstance(value, dict):
    print("bad: not an object"); sys.exit(1)
level = value.get("Level", 1)
if not isinstance(level, int) or isinstance(level, bool) or level < 1:
    print("bad: Level is " + repr(level)); sys.exit(1)
print("ok")
PY
}

# analytics.jsonl: every line but the last is a whole JSON line; prints "<whole lines> <torn last line 0|1>".
check_analytics() {
  python3 - "$1" <<'PY'
import json, sys
path = sys.argv[1]
try:
    data = open(path, "rb").read()
except FileNotFoundError:
    print("0 0"); sys.exit(0)
parts = data.split(b"\n")
tail = parts.pop()
bad = 0
for p in parts:
    try:
        json.loads(p.decode("utf-8"))
    except Exception:
        bad += 1
print(len(parts), 1 if tail else 0)
sys.exit(1 if bad else 0)
PY
}

killed=0; checked=0; bad=0; torn=0; dropped=0; missed=0; crashes=0; lines=0
previous_torn=0
for ((i = 1; i <= runs; i++)); do
  # A moment between 0.05 s and max_seconds, in hundredths.
  wait_cs=$((5 + RANDOM % (max_seconds * 100 - 4)))
  dotnet "$dll" "${game_args[@]}" --seed "$i" --data-dir "$data" >"$work/out" 2>"$work/err" &
  pid=$!
  sleep "$(printf '%d.%02d' $((wait_cs / 100)) $((wait_cs % 100)))"
  if kill -0 "$pid" 2>/dev/null; then
    kill -KILL "$pid" 2>/dev/null && killed=$((killed + 1))
  fi
  wait "$pid" 2>/dev/null
  status=$?

  # A run that ended by itself must have ended well; a native trace or unhandled exception is a crash.
  if grep -qE 'Unhandled exception|Segmentation fault|SIGSEGV|   at ' "$work/err"; then
    crashes=$((crashes + 1))
    echo "run $i: crashed (exit $status):"; head -n 5 "$work/err"
  elif [ "$status" -ne 137 ] && [ "$status" -ne 0 ]; then
    crashes=$((crashes + 1))
    echo "run $i: exit code $status:"; head -n 5 "$work/err"
  fi

  # The run after a torn line drops it with one warning, once it got as far as the analytics start.
  if [ "$previous_torn" -eq 1 ] && grep -q 'Analytics initialised' "$work/err"; then
    n=$(grep -c 'half-written line' "$work/err")
    if [ "$n" -eq 1 ]; then dropped=$((dropped + 1)); else missed=$((missed + 1)); echo "run $i: $n warnings for the torn analytics line"; fi
  fi

  result=$(check_settings "$data/settings.json") || { bad=$((bad + 1)); echo "run $i: settings.json $result"; }
  [ "$result" = "ok" ] && checked=$((checked + 1))
  [ -e "$data/settings.json.bad" ] && { bad=$((bad + 1)); echo "run $i: the game found its own settings damaged"; rm -f "$data/settings.json.bad"; }

  if read -r whole tail < <(check_analytics "$data/analytics.jsonl"); then :; else
    bad=$((bad + 1)); echo "run $i: analytics.jsonl has a broken line in the middle"
  fi
  lines=$whole
  if [ "$previous_torn" -eq 1 ] && grep -q 'Analytics initialised' "$work/err"; then previous_torn=0; fi
  if [ "${tail:-0}" -eq 1 ]; then
    [ "$previous_torn" -eq 0 ] && torn=$((torn + 1))
    previous_torn=1
  fi
done

# One last run, left to finish, must drop any torn line and leave only whole lines.
timeout 60 dotnet "$dll" --headless --frames 120 --data-dir "$data" >"$work/out" 2>"$work/err"
if [ "$previous_torn" -eq 1 ]; then
  n=$(grep -c 'half-written line' "$work/err")
  if [ "$n" -eq 1 ]; then dropped=$((dropped + 1)); else missed=$((missed + 1)); echo "last run: $n warnings for the torn analytics line"; fi
fi
read -r whole tail < <(check_analytics "$data/analytics.jsonl") || bad=$((bad + 1))
lines=$whole
[ "${tail:-0}" -eq 0 ] || { bad=$((bad + 1)); echo "last run: analytics.jsonl still ends in a torn line"; }
result=$(check_settings "$data/settings.json") || { bad=$((bad + 1)); echo "last run: settings.json $result"; }

echo "kill runs=$runs killed=$killed settings_checked=$checked settings_bad=$bad lines=$lines torn=$torn torn_dropped=$dropped warnings_missed=$missed crashes=$crashes"
[ "$bad" -eq 0 ] && [ "$missed" -eq 0 ] && [ "$crashes" -eq 0 ]

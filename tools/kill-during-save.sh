#!/usr/bin/env bash
# Quit trial on the Release build, in both games. Each round starts a game, ends it at a random
# moment from the process start (the load window included) with SIGTERM, SIGINT or SIGKILL, and
# starts it again:
#   circuit: a replay saves every ten frames (development key M) on an earning board;
#   runner:  the scripted player (--autoplay) plays level after level, passing the
#            level-complete panel, so quits land in runs, on end screens and between levels.
# The next start must load progress no older than the last complete one on disk before the quit,
# and find no damaged file. Ends with one line: kills=N lost=N corrupt=N
#   tools/kill-during-save.sh [ROUNDS_PER_GAME]   (default 200)
set -uo pipefail
# Job control: a background job of a script otherwise starts with SIGINT ignored.
set -m
cd "$(dirname "$0")/.."
rounds=${1:-200}

dotnet build src/CircuitSnake/CircuitSnake.csproj -c Release -nologo -v q >/dev/null 2>&1 || { echo "kill-during-save: Release build failed"; exit 1; }
exe=src/CircuitSnake/bin/Release/net10.0/CircuitSnake.dll
work=$(mktemp -d /tmp/kill-during-save.XXXXXX)
trap 'rm -rf "$work"' EXIT

for ((f = 10; f <= 400000; f += 10)); do echo "$f key M"; done >"$work/saves.txt"

# One whole number of a JSON file's key; empty when the file is missing or not whole.
value_of() {
  [ -f "$1" ] || return 0
  python3 - "$1" "$2" <<'PY' 2>/dev/null
import json, sys
try:
    print(int(json.load(open(sys.argv[1], encoding="utf-8"))[sys.argv[2]]))
except Exception:
    pass
PY
}

# The newest complete value right now: the file, or its newest backup while a write renames.
last_complete() {
  local v
  v=$(value_of "$1" "$2")
  [ -n "$v" ] || v=$(value_of "$1.1" "$2")
  echo "${v:--1}"
}

signals=(TERM INT KILL)
kills=0; lost=0; corrupt=0

round() { # game round
  local game=$1 i=$2 data=$work/$1 pid sig delay out code
  local -a args
  case $game in
    circuit) args=(--game circuit --headless --dev --replay "$work/saves.txt") ;;
    runner)  args=(--game runner --headless --autoplay --frames 10000000) ;;
  esac
  dotnet "$exe" "${args[@]}" --data-dir "$data" >/dev/null 2>&1 &
  pid=$!
  # From the process start: a third of the quits fall in the first half second (start and load).
  delay=$(awk -v r=$RANDOM -v s=$RANDOM 'BEGIN { srand(r * 32768 + s); printf "%.3f", (rand() < 0.33) ? rand() * 0.5 : 0.3 + rand() * 3.0 }')
  sig=${signals[$((RANDOM % 3))]}
  sleep "$delay"
  local -a before
  case $game in
    circuit) before=("$(last_complete "$data/QX_PartData.json" income)") ;;
    runner)  before=("$(last_complete "$data/settings.json" progressedLevels)" "$(last_complete "$data/settings.json" currentMoney)") ;;
  esac
  kill -s "$sig" "$pid" 2>/dev/null
  # A quit signal saves and ends the run; one that does not end it in 10 s is a hang.
  for ((w = 0; w < 100 && $(kill -0 "$pid" 2>/dev/null && echo 1 || echo 0); w++)); do sleep 0.1; done
  if kill -0 "$pid" 2>/dev/null; then
    echo "$game $i: SIGTERM/INT did not end the run (signal $sig after ${delay}s)" >&2
    lost=$((lost + 1)); kill -9 "$pid" 2>/dev/null
  fi
  wait "$pid" 2>/dev/null
  kills=$((kills + 1))

  # The next start loads, then quits at once; its quit writes what it loaded.
  out=$(dotnet "$exe" --game "$game" --headless --frames 2 --data-dir "$data" 2>&1)
  code=$?
  if grep -q "could not be used" <<<"$out"; then
    corrupt=$((corrupt + 1))
    echo "$game $i: a damaged file was found after SIG$sig at ${delay}s" >&2
  fi
  local -a after
  case $game in
    circuit) after=("$(value_of "$data/QX_PartData.json" income)") ;;
    runner)  after=("$(value_of "$data/settings.json" progressedLevels)" "$(value_of "$data/settings.json" currentMoney)") ;;
  esac
  for k in "${!before[@]}"; do
    if [ "$code" -ne 0 ] || [ -z "${after[$k]}" ] || [ "${after[$k]}" -lt "${before[$k]}" ]; then
      lost=$((lost + 1))
      echo "$game $i: exit $code, loaded '${after[*]}' after a complete '${before[*]}' (SIG$sig at ${delay}s)" >&2
      break
    fi
  done
}

# A battery and a lamp docked on the starting loop: the money grows every second and never falls.
mkdir -p "$work/circuit" "$work/runner"
cat >"$work/circuit/QX_PartData.json" <<'JSON'
{"partData":[{"partLevel":5,"partTypeIndex":0,"slotted":true,"slotIndex":0},{"partLevel":5,"partTypeIndex":1,"slotted":true,"slotIndex":2}],"income":0,"unlockedZones":1}
JSON
for ((i = 1; i <= rounds; i++)); do round circuit "$i"; done
for ((i = 1; i <= rounds; i++)); do round runner "$i"; done
echo "kills=$kills lost=$lost corrupt=$corrupt"
[ "$lost" -eq 0 ] && [ "$corrupt" -eq 0 ]

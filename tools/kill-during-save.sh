#!/usr/bin/env bash
# Kill trial on the Release build: the circuit game runs a replay that saves every ten frames
# (development key M) on an earning board, is killed (SIGKILL) at a random moment, and is started
# again. The start must load a save no older than the last one complete before the kill, and find
# no damaged file. Ends with one line: kills=N lost=N corrupt=N
#   tools/kill-during-save.sh [KILLS]   (default 200)
set -uo pipefail
cd "$(dirname "$0")/.."
kills=${1:-200}

dotnet build src/CircuitSnake/CircuitSnake.csproj -c Release -nologo -v q >/dev/null 2>&1 || { echo "kill-during-save: Release build failed"; exit 1; }
exe=src/CircuitSnake/bin/Release/net10.0/CircuitSnake.dll
work=$(mktemp -d /tmp/kill-during-save.XXXXXX)
data=$work/data
mkdir -p "$data"
trap 'rm -rf "$work"' EXIT

# A battery and a lamp docked on the starting loop: the money grows every second and never falls.
cat >"$data/QX_PartData.json" <<'JSON'
{"partData":[{"partLevel":5,"partTypeIndex":0,"slotted":true,"slotIndex":0},{"partLevel":5,"partTypeIndex":1,"slotted":true,"slotIndex":2}],"income":0,"unlockedZones":1}
JSON
for ((f = 10; f <= 400000; f += 10)); do echo "$f key M"; done >"$work/saves.txt"

# The money of a save file; empty when the file is missing or not a whole save.
income_of() {
  local f=$1
  [ -f "$f" ] || return 0
  python3 - "$f" <<'PY' 2>/dev/null
import json, sys
try:
    print(int(json.load(open(sys.argv[1], encoding="utf-8"))["income"]))
except Exception:
    pass
PY
}

# The newest complete save right now: the file, or its newest backup while a write renames.
last_complete() {
  local v
  v=$(income_of "$data/QX_PartData.json")
  [ -n "$v" ] || v=$(income_of "$data/QX_PartData.json.1")
  echo "${v:--1}"
}

lost=0; corrupt=0; done_kills=0
for ((i = 1; i <= kills; i++)); do
  dotnet "$exe" --game circuit --headless --dev --replay "$work/saves.txt" --data-dir "$data" >/dev/null 2>&1 &
  pid=$!
  sleep "$(awk -v r=$RANDOM 'BEGIN { printf "%.3f", 0.3 + r / 32767 * 1.2 }')"
  before=$(last_complete)
  kill -9 "$pid" 2>/dev/null
  wait "$pid" 2>/dev/null
  done_kills=$((done_kills + 1))

  # The next start loads, then quits at once; its quit writes what it loaded.
  out=$(dotnet "$exe" --game circuit --headless --frames 2 --data-dir "$data" 2>&1)
  code=$?
  after=$(income_of "$data/QX_PartData.json")
  if grep -q "could not be used" <<<"$out"; then
    corrupt=$((corrupt + 1))
    echo "kill $i: a damaged file was found" >&2
  fi
  if [ "$code" -ne 0 ] || [ -z "$after" ] || [ "$after" -lt "$before" ]; then
    lost=$((lost + 1))
    echo "kill $i: exit $code, loaded '${after}' coins after a complete save of $before" >&2
  fi
done
echo "kills=$done_kills lost=$lost corrupt=$corrupt"
[ "$lost" -eq 0 ] && [ "$corrupt" -eq 0 ]

#!/usr/bin/env bash
# Feeds every file the game reads a table of bad contents and starts the Release build on each:
# the circuit save, settings.json, a replay, the window's own store (under Xvfb, when there is
# one), a level file given with --level, and a shipped level in a copy of the build's folder.
# Bad contents include FIFOs, links, folders, devices and files missing the fields the game needs.
# A case crashes when the game ends with a code other than 0 or 2 (2: a refused file) or prints a
# stack trace; it hangs when it has not ended after 60 s; it loses when the progress kept beside it
# (the save's and the settings' good backup, the board beside a bad replay, level file or window
# store) is not what the next save holds. Ends with one line: cases=N crashed=N hung=N lost=N
#   tools/fuzz-files.sh
set -uo pipefail
cd "$(dirname "$0")/.."

dotnet build src/CircuitSnake/CircuitSnake.csproj -c Release -nologo -v q >/dev/null 2>&1 || { echo "fuzz-files: Release build failed"; exit 1; }
exe=src/CircuitSnake/bin/Release/net10.0/CircuitSnake.dll
work=$(mktemp -d /tmp/fuzz-files.XXXXXX)
trap 'rm -rf "$work"' EXIT

# The good files: a board that does not earn (a battery in the grid) and settings at level 7.
good_save='{"partData":[{"partLevel":2,"partTypeIndex":0,"slotted":false,"slotIndex":0}],"income":4321,"unlockedZones":1}'
good_settings='{"currentLevel": 7, "progressedLevels": 7, "currentMoney": 4321, "highScore": 0}'
good_replay=$'1 down 100 100\n2 move 120 110\n3 up 120 110\n'
good_level=$(cat src/Game/content/levels/level01.json)
good_window='{"WindowWidth": 540, "WindowHeight": 960}'

# Writes the bad contents for one target into a folder, one file per case (symlinks and folders too).
python3 - "$work/cases" "$good_save" "$good_settings" "$good_replay" "$good_level" "$good_window" <<'PY'
import json, os, random, sys
root, save, settings, replay, level, window = sys.argv[1:7]
rnd = random.Random(7)
MB = 1024 * 1024

def cases(good, key, value):
    g = good.encode()
    c = {
        "empty": b"", "whitespace": b" \n\t\r\n", "null": b"null", "true": b"true", "zero": b"0",
        "array": b"[]", "object": b"{}", "array-of-object": b"[{}]",
        "binary-64": bytes(rnd.randrange(256) for _ in range(64)),
        "binary-4k": bytes(rnd.randrange(256) for _ in range(4096)),
        "nul-bytes": b"\0" * 100, "nul-inside": g[:10] + b"\0" + g[10:],
        "x-50mb": b"x" * (50 * MB), "spaces-50mb-then-good": b" " * (50 * MB) + g,
        "number-50mb": b'{"a":' + b"1" * (50 * MB) + b"}",
        "bom-good": b"\xef\xbb\xbf" + g, "bom-only": b"\xef\xbb\xbf",
        "utf16-good": "\ufeff".encode("utf-16-le") + good.encode("utf-16-le"),
        "bad-utf8": g[:5] + b"\xc3\x28\xff\xfe" + g[5:],
        "deep-array": b"[" * 100000 + b"]" * 100000,
        "deep-object": b'{"a":' * 5000 + b"1" + b"}" * 5000,
        "good-then-garbage": g + b" garbage", "good-twice": g + g,
        "crlf-good": good.replace(" ", "\r\n ").encode(),
        "comment-good": b"// a comment\n" + g, "single-quotes": good.replace('"', "'").encode(),
        "control-chars": b"\x01\x02\x03\x1b[31m" + g,
        "long-key": b'{"' + b"k" * MB + b'": 1}',
        "huge-string": b'{"a": "' + b"s" * (2 * MB) + b'"}',
    }
    for i, frac in enumerate((0.1, 0.25, 0.5, 0.75, 0.9)):
        c[f"truncated-{int(frac * 100)}"] = g[: int(len(g) * frac)]
    c["truncated-last-byte"] = g[:-1]
    # The value of one key swapped for others of every wrong kind and size.
    for name, v in {"nan": "NaN", "infinity": "Infinity", "minus-infinity": "-Infinity", "1e400": "1e400",
                    "20-digits": "99999999999999999999", "below-int": "-2147483649", "fraction": "1.5",
                    "string": '"4321"', "null-value": "null", "bool-value": "true", "array-value": "[]",
                    "object-value": "{}", "hex": "0x10", "plus": "+5", "leading-zero": "0042"}.items():
        c["value-" + name] = good.replace(value, v, 1).encode()
    c["duplicate-key"] = good.replace("{", '{"%s": 1, ' % key, 1).encode()
    c["trailing-comma"] = (good[:-1] + ",}").encode()
    c["unquoted-key"] = good.replace('"%s"' % key, key, 1).encode()
    return c

targets = {
    "save": (save, "income", "4321"),
    "settings": (settings, "currentLevel", "7"),
    "window": (window, "WindowWidth", "540"),
    "level": (level, "speed", str(json.loads(level)["speed"])),
    "shipped": (level, "speed", str(json.loads(level)["speed"])),
}
SPECIALS = ("folder", "link-dev-zero", "link-dev-urandom", "link-loop", "link-missing", "fifo", "link-to-fifo")
for target, (good, key, value) in targets.items():
    d = os.path.join(root, target); os.makedirs(d)
    c = cases(good, key, value)
    if target == "save":
        entry = '{"partLevel":2,"partTypeIndex":0,"slotted":false,"slotIndex":0}'
        c["board-many-entries"] = good.replace(entry, ",".join([entry] * 100000)).encode()
        c["board-entry-wrong-types"] = good.replace('"partLevel":2', '"partLevel":"2"').encode()
        c["board-slot-huge"] = good.replace('"slotted":false,"slotIndex":0', '"slotted":true,"slotIndex":2147483647').encode()
        c["board-partdata-object"] = good.replace("[", "{", 1).replace("]", "}", 1).encode()
        c["board-partdata-null"] = good.replace(good[good.index("["):good.index("]") + 1], "null").encode()
        c["board-zones-negative"] = good.replace('"unlockedZones":1', '"unlockedZones":-9').encode()
        c["board-null-entry"] = good.replace("[", "[null,", 1).encode()
        for field in ("income", "partData", "unlockedZones"):
            d2 = json.loads(good); del d2[field]
            c["board-without-" + field] = json.dumps(d2).encode()
    elif target in ("level", "shipped"):
        d2 = json.loads(good)
        for field in list(d2):
            d3 = dict(d2); del d3[field]
            c["level-without-" + field] = json.dumps(d3).encode()
        for name, road in {"road-1e6": [[0, 0, 0], [0, 0, 1e6]], "road-3e38": [[0, 0, 0], [0, 0, 3e38]],
                           "road-10000-points": [[0, 0, i] for i in range(10000)]}.items():
            d3 = dict(d2); d3["road"] = road
            c["level-" + name] = json.dumps(d3).encode()
        d3 = dict(d2); d3["cars"] = [{"distance": 20, "x": 0, "eatIndex": 1}] * 5000
        c["level-5000-cars-at-one-spot"] = json.dumps(d3).encode()
    elif target == "settings":
        for field in ("currentLevel", "progressedLevels", "currentMoney"):
            d2 = json.loads(good); del d2[field]
            c["settings-without-" + field] = json.dumps(d2).encode()
        c["settings-misspelt-currentLevel"] = good.replace("currentLevel", "currentLevle").encode()
        c["settings-many-keys"] = ("{" + ",".join(f'"k{i}": {i}' for i in range(100000)) + ', "currentLevel": 7}').encode()
        c["settings-nested"] = good.replace("7", '{"v": 7}', 1).encode()
    for name, data in c.items():
        with open(os.path.join(d, name), "wb") as f: f.write(data)
    # Contents that are good files of their kind, only without the value kept beside them: a
    # settings file may be an empty object or hold other keys. Their loss is no loss.
    with open(os.path.join(root, target + ".valid"), "w") as f:
        f.write("\n".join(["object", "long-key"] if target == "settings" else []) + "\n")
    for special in SPECIALS:
        open(os.path.join(d, special), "wb").close()

d = os.path.join(root, "replay"); os.makedirs(d)
rc = {k: v for k, v in cases(replay, "down", "100").items()}
rc.update({
    "frame-max-long": b"9223372036854775807 key A\n", "frame-above-int": b"2147483648 key A\n",
    "frame-negative": b"-1 key A\n", "frames-backwards": b"5 key A\n2 key B\n", "key-number": b"1 key 5\n",
    "key-list": b"1 key A,B\n", "key-unknown": b"1 key Banana\n", "key-none": b"1 key None\n",
    "down-nan": b"1 down NaN 3\n", "down-huge": b"1 down 1e39 1\n", "down-one-number": b"1 move 1\n",
    "quit-extra": b"1 quit now\n", "event-unknown": b"1 jump 1 2\n", "only-comments": b"# nothing\n# here\n",
    "valid-50mb": b"1 down 1 1\n" * (50 * MB // 11),
})
for name, data in rc.items():
    with open(os.path.join(d, name), "wb") as f: f.write(data)
for special in SPECIALS:
    open(os.path.join(d, special), "wb").close()
PY

# Special cases become what they are named after.
targets=(save settings replay level shipped)
command -v xvfb-run >/dev/null 2>&1 && targets+=(window) || echo "fuzz-files: no xvfb-run; the window store's cases are left out" >&2
for t in "${targets[@]}"; do
  d=$work/cases/$t
  rm -f "$d/folder" "$d/link-dev-zero" "$d/link-dev-urandom" "$d/link-loop" "$d/link-missing" "$d/fifo" "$d/link-to-fifo"
  mkdir "$d/folder"; echo x >"$d/folder/inside"
  ln -s /dev/zero "$d/link-dev-zero"; ln -s /dev/urandom "$d/link-dev-urandom"
  ln -s "$d/link-loop" "$d/link-loop"; ln -s "$d/nowhere" "$d/link-missing"
  mkfifo "$d/fifo"; ln -s "$d/fifo" "$d/link-to-fifo"
done

# A copy of the build's folder whose shipped first level each case replaces.
shipped=$work/shipped
cp -r "$(dirname "$exe")" "$shipped"

value_of() { # file key -> whole number or empty
  python3 - "$1" "$2" <<'PY' 2>/dev/null
import json, sys
try:
    print(int(json.load(open(sys.argv[1], encoding="utf-8"))[sys.argv[2]]))
except Exception:
    pass
PY
}

cases=0; crashed=0; hung=0; lost=0
run_case() { # target case-file
  local target=$1 src=$2 name data out code expect got key file dll=$exe
  name=$(basename "$src")
  data=$work/run/$target-$name
  mkdir -p "$data"
  local args=(--game circuit --headless --frames 3 --data-dir "$data") runner=()
  case $target in
    save)     printf '%s' "$good_save" >"$data/QX_PartData.json.1"; cp -P -r "$src" "$data/QX_PartData.json" ;;
    settings) printf '%s' "$good_settings" >"$data/settings.json.1"; cp -P -r "$src" "$data/settings.json" ;;
    replay)   printf '%s' "$good_save" >"$data/QX_PartData.json"; args+=(--replay "$src") ;;
    window)   printf '%s' "$good_save" >"$data/QX_PartData.json"; mkdir -p "$data/window"; cp -P -r "$src" "$data/window/settings.json"
              args=(--game circuit --frames 3 --data-dir "$data"); runner=(xvfb-run -a) ;;
    level)    printf '%s' "$good_settings" >"$data/settings.json"; args=(--level "$src" --headless --frames 3 --data-dir "$data") ;;
    shipped)  printf '%s' "$good_settings" >"$data/settings.json"; rm -rf "$shipped/levels/level01.json"; cp -P -r "$src" "$shipped/levels/level01.json"
              dll=$shipped/$(basename "$exe"); args=(--game runner --headless --frames 3 --data-dir "$data") ;;
  esac
  out=$(timeout 60 "${runner[@]}" dotnet "$dll" "${args[@]}" 2>&1 | tr -d '\0'; exit "${PIPESTATUS[0]}")
  code=$?
  cases=$((cases + 1))
  if [ "$code" -eq 124 ]; then
    hung=$((hung + 1)); echo "hung: $target/$name" >&2
    return
  fi
  if { [ "$code" -ne 0 ] && [ "$code" -ne 2 ]; } || grep -qE "Unhandled exception|^ +at " <<<"$out"; then
    crashed=$((crashed + 1)); echo "crashed: $target/$name (exit $code)" >&2; echo "$out" | tail -3 >&2
    return
  fi
  case $target in
    save | replay | window) expect=4321; got=$(value_of "$data/QX_PartData.json" income) ;;
    # A settings file missing one key keeps the others: the money says so.
    settings) key=currentLevel; expect=7; [[ $name == settings-without-currentLevel || $name == settings-misspelt-currentLevel ]] && { key=currentMoney; expect=4321; }
              got=$(value_of "$data/settings.json" "$key") ;;
    # The level's own folder keeps the progress stored before (a refused level writes nothing).
    level | shipped) expect=7; got=$(value_of "$data/settings.json" currentLevel) ;;
  esac
  if [ "$got" != "$expect" ] && ! grep -qx "$name" "$work/cases/$target.valid" 2>/dev/null; then
    lost=$((lost + 1)); echo "lost: $target/$name (expected $expect, found '${got}')" >&2
  fi
}

for t in "${targets[@]}"; do
  for f in "$work/cases/$t"/*; do run_case "$t" "$f"; done
done
echo "cases=$cases crashed=$crashed hung=$hung lost=$lost"
[ "$crashed" -eq 0 ] && [ "$hung" -eq 0 ] && [ "$lost" -eq 0 ]

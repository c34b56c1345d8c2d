#!/usr/bin/env bash
# Feeds every file the game reads (the circuit save, settings.json, a replay) a table of bad
# contents and starts the Release build on each. A case crashes when the game ends with a code
# other than 0 or 2 (2: a refused replay), prints a stack trace or hangs; it loses when the
# progress kept beside it (the save's and the settings' good backup, the board beside a bad
# replay) is not what the next save holds. Ends with one line: cases=N crashed=N lost=N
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

# Writes the bad contents for one target into a folder, one file per case (symlinks and folders too).
python3 - "$work/cases" "$good_save" "$good_settings" "$good_replay" <<'PY'
import os, random, sys
root, save, settings, replay = sys.argv[1], sys.argv[2], sys.argv[3], sys.argv[4]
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
}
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
    else:
        c["settings-many-keys"] = ("{" + ",".join(f'"k{i}": {i}' for i in range(100000)) + ', "currentLevel": 7}').encode()
        c["settings-nested"] = good.replace("7", '{"v": 7}', 1).encode()
    for name, data in c.items():
        with open(os.path.join(d, name), "wb") as f: f.write(data)
    # Contents that are good files of their kind, only without the value kept beside them: a
    # settings file may be an empty object or hold other keys. Their loss is no loss.
    with open(os.path.join(root, target + ".valid"), "w") as f:
        f.write("\n".join(["object", "long-key"] if target == "settings" else []) + "\n")
    for special in ("folder", "link-dev-zero", "link-loop", "link-missing"):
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
for special in ("folder", "link-dev-zero", "link-loop", "link-missing"):
    open(os.path.join(d, special), "wb").close()
PY

# Special cases become what they are named after.
for t in save settings replay; do
  d=$work/cases/$t
  rm -f "$d/folder" "$d/link-dev-zero" "$d/link-loop" "$d/link-missing"
  mkdir "$d/folder"; echo x >"$d/folder/inside"
  ln -s /dev/zero "$d/link-dev-zero"; ln -s "$d/link-loop" "$d/link-loop"; ln -s "$d/nowhere" "$d/link-missing"
done

value_of() { # file key -> whole number or empty
  python3 - "$1" "$2" <<'PY' 2>/dev/null
import json, sys
try:
    print(int(json.load(open(sys.argv[1], encoding="utf-8"))[sys.argv[2]]))
except Exception:
    pass
PY
}

cases=0; crashed=0; lost=0
run_case() { # target case-file
  local target=$1 src=$2 name data out code expect got
  name=$(basename "$src")
  data=$work/run/$target-$name
  mkdir -p "$data"
  local args=(--game circuit --headless --frames 3 --data-dir "$data")
  case $target in
    save)     printf '%s' "$good_save" >"$data/QX_PartData.json.1"; cp -P -r "$src" "$data/QX_PartData.json" ;;
    settings) printf '%s' "$good_settings" >"$data/settings.json.1"; cp -P -r "$src" "$data/settings.json" ;;
    replay)   printf '%s' "$good_save" >"$data/QX_PartData.json"; args+=(--replay "$src") ;;
  esac
  out=$(timeout 120 dotnet "$exe" "${args[@]}" 2>&1 | tr -d '\0')
  code=$?
  cases=$((cases + 1))
  if { [ "$code" -ne 0 ] && [ "$code" -ne 2 ]; } || grep -qE "Unhandled exception|^ +at " <<<"$out"; then
    crashed=$((crashed + 1)); echo "crashed: $target/$name (exit $code)" >&2; echo "$out" | tail -3 >&2
    return
  fi
  case $target in
    save | replay) expect=4321; got=$(value_of "$data/QX_PartData.json" income) ;;
    settings)      expect=7;    got=$(value_of "$data/settings.json" currentLevel) ;;
  esac
  if [ "$got" != "$expect" ] && ! grep -qx "$name" "$work/cases/$target.valid" 2>/dev/null; then
    lost=$((lost + 1)); echo "lost: $target/$name (expected $expect, found '${got}')" >&2
  fi
}

for t in save settings replay; do
  for f in "$work/cases/$t"/*; do run_case "$t" "$f"; done
done
echo "cases=$cases crashed=$crashed lost=$lost"
[ "$crashed" -eq 0 ] && [ "$lost" -eq 0 ]

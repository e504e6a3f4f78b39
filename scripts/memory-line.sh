#!/usr/bin/env bash
# The memory line of a long stress run under one set of collector settings.
#   bash scripts/memory-line.sh NAME [System.GC.Setting=value ...] [-- extra app flags]
# Copies the Release build of the app, rewrites its runtimeconfig.json with the given settings
# (System.GC.Server=false, System.GC.HeapCount=2, System.GC.ConserveMemory=7, System.GC.HeapHardLimit=268435456,
# System.GC.HeapCount=- removes a setting), runs `--stress 500 --headless --seconds 300`, samples the
# resident set every 2 s and prints one line: NAME, RSS at 10%/50%/100% of the run, peak, and the steady frame line.
set -euo pipefail
name=$1; shift
root=$(cd "$(dirname "$0")/.." && pwd)
build="$root/app/bin/Release/net10.0"
[ -f "$build/spherefront.dll" ] || dotnet build "$root/app/App.csproj" -c Release -m:4 -v q --nologo >/dev/null
work=$(mktemp -d "/tmp/spherefront-memory-$name-XXXX")
trap 'rm -rf "$work"' EXIT
cp -r "$build/." "$work/app"
settings=(); extra=()
while [ $# -gt 0 ]; do
  if [ "$1" = "--" ]; then shift; extra=("$@"); break; fi
  settings+=("$1"); shift
done
python3 - "$work/app/spherefront.runtimeconfig.json" "${settings[@]}" <<'EOF'
import json, sys
path, pairs = sys.argv[1], sys.argv[2:]
cfg = json.load(open(path))
props = cfg["runtimeOptions"].setdefault("configProperties", {})
for p in pairs:
    k, v = p.split("=", 1)
    if v == "-": props.pop(k, None); continue
    props[k] = True if v == "true" else False if v == "false" else int(v)
json.dump(cfg, open(path, "w"), indent=2)
EOF
seconds=${SECONDS_OF_GAME:-300}
dotnet "$work/app/spherefront.dll" --stress 500 --headless --seconds "$seconds" --data-dir "$work/data" "${extra[@]}" >"$work/out.txt" 2>&1 &
pid=$!
samples=()
while kill -0 "$pid" 2>/dev/null; do
  rss=$(awk '/VmRSS/ {print int($2/1024)}' "/proc/$pid/status" 2>/dev/null || true)
  [ -n "$rss" ] && samples+=("$rss")
  sleep 2
done
wait "$pid" || true
n=${#samples[@]}
if [ "$n" -eq 0 ]; then echo "$name: no samples"; cat "$work/out.txt"; exit 1; fi
at() { local i=$(( (n - 1) * $1 / 100 )); echo "${samples[$i]}"; }
peak=$(printf '%s\n' "${samples[@]}" | sort -n | tail -1)
steady=$(grep '^steady' "$work/out.txt" | sed 's/^steady ([^)]*): //' || true)
gc=$(grep '^gc ' "$work/out.txt" || true)
echo "$name: RSS MB at 10% $(at 10), 50% $(at 50), end $(at 100), peak $peak ($n samples) | $steady | $gc"
echo "$name samples: ${samples[*]}" >&2

#!/bin/bash
# Looks for battles that never end: every level of the sequence with seeds 1..S, with and without the bot from a
# fresh save, and without the bot from the save the bot's carried campaign brought into each level. Six runs at a
# time (the machines are shared). Prints every run that did not end in a win or a defeat within 300 s.
#
#   tests/scenes/stall-search.sh [OUT_DIR] [SEEDS] [SECONDS]     (after dotnet build TopCover.slnx -c Release)
set -euo pipefail
root=$(cd "$(dirname "$0")/../.." && pwd)
out=${1:-/tmp/top-cover-stalls}; seeds=${2:-10}; seconds=${3:-600}; parallel=${PARALLEL:-6}
# A copy of the build, so a rebuild during the search cannot change what it plays.
bin="$out/bin"; rm -rf "$bin" "$out/runs"; mkdir -p "$out/runs"; cp -r "$root/desktop/bin/Release/net10.0" "$bin"
levels=$(python3 -c "
import json,re; t=open('$bin/content/levels/sequence.json').read()
t=re.sub(r'^\s*//.*$','',t,flags=re.M); t=re.sub(r',(\s*[}\]])',r'\1',t); print(len(json.loads(t)['levels']))")

dotnet "$bin/top-cover.dll" --headless --autoplay --levels "1-$levels" --runs "$seeds" --seed 1 --seconds "$seconds" \
    --report "$out/campaign.json" > "$out/campaign.md" 2> "$out/campaign.err"

python3 - "$out/campaign.json" "$levels" "$seeds" <<'PY' > "$out/plan.txt"
import json, sys
report = json.load(open(sys.argv[1]))
carried = {level['level']: level.get('carriedDataDirectory') for level in report['levels']}
for level in range(1, int(sys.argv[2]) + 1):
    for seed in range(1, int(sys.argv[3]) + 1):
        print(level, seed, 'bot', '-')
        print(level, seed, 'alone', '-')
        if level > 1 and carried.get(level - 1):
            print(level, seed, 'carried', carried[level - 1])
PY

play() {
    local level=$1 seed=$2 how=$3 save=$4 name="$out/runs/level$1-seed$2-$3"
    local args=(--headless --level "$level" --seed "$seed" --seconds "$seconds" --report "$name.json")
    [ "$how" = bot ] && args+=(--autoplay)
    if [ "$how" = carried ]; then rm -rf "$name.data"; cp -r "$save" "$name.data"; rm -f "$name.data"/*.lock; args+=(--data-dir "$name.data"); fi
    dotnet "$bin/top-cover.dll" "${args[@]}" > /dev/null 2> "$name.err"
}
export -f play; export out seconds bin
xargs -P "$parallel" -L 1 bash -c 'play "$@"' _ < "$out/plan.txt"

python3 - "$out" <<'PY'
import glob, json, re, sys
out = sys.argv[1]
rows = []
for file in glob.glob(out + '/runs/*.json'):
    level, seed, how = re.search(r'level(\d+)-seed(\d+)-(\w+)\.json', file).groups()
    r = json.load(open(file))
    rows.append((int(level), int(seed), how, r['outcome'], r['gameSeconds'], r['projectilesFired'], r['alliesAlive'],
                 r['alliesSpawned'], r['enemiesKilled'], r['buildingsDestroyed'], r['farthestPathPoint'], r['pathPoints']))
for level in json.load(open(out + '/campaign.json'))['levels']:
    for r in level['reports']:
        rows.append((level['level'], r['seed'], 'campaign', r['outcome'], r['gameSeconds'], r['projectilesFired'], r['alliesAlive'],
                     r['alliesSpawned'], r['enemiesKilled'], r['buildingsDestroyed'], r['farthestPathPoint'], r['pathPoints']))
rows.sort()
stalls = [r for r in rows if r[3] not in ('win', 'lose') or r[4] > 300]
print(f"{len(rows)} runs, the longest {max(r[4] for r in rows):.0f} s of game time; {len(stalls)} did not end within 300 s")
for r in stalls:
    print("  level %d seed %d %s: %s at %.0f s, %d shots, %d/%d allies left, %d enemies and %d buildings down, path point %d/%d" % r)
sys.exit(1 if stalls else 0)
PY

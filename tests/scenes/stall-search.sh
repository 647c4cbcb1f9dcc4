#!/bin/bash
# Looks for battles that never end: every level of the sequence with seeds 1..S, played by the bot, the novice and
# the skilled player and by nobody, each from a fresh save; every player's carried campaign (S runs a level, each
# from the save that player carried there); and nobody playing from the save the bot carried into each level. Six
# runs at a time (the machines are shared). Prints every run that did not end in a win or a defeat within 300 s.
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

dotnet "$bin/top-cover.dll" --headless --autoplay all --levels "1-$levels" --runs "$seeds" --seed 1 --seconds "$seconds" \
    --report "$out/campaign.json" > "$out/campaign.md" 2> "$out/campaign.err"

# The balance run removes its saves when it ends, so the save the bot carried into level L comes from the bot's own
# campaign of levels 1 to L-1 (seed 1), played into a folder of its own.
carry() {
    mkdir -p "$out/saves/$1"
    dotnet "$bin/top-cover.dll" --headless --autoplay --levels "1-$(($1 - 1))" --seed 1 --data-dir "$out/saves/$1" \
        --report "$out/saves/$1.json" > /dev/null 2> "$out/saves/$1.err"
}
export -f carry; export out bin
rm -rf "$out/saves"; seq 2 "$levels" | xargs -P "$parallel" -I{} bash -c 'carry {}'

for level in $(seq 1 "$levels"); do
    for seed in $(seq 1 "$seeds"); do
        for how in bot novice skilled alone; do echo "$level $seed $how -"; done
        if [ "$level" -gt 1 ]; then echo "$level $seed carried $out/saves/$level"; fi
    done
done > "$out/plan.txt"

play() {
    local level=$1 seed=$2 how=$3 save=$4 name="$out/runs/level$1-seed$2-$3"
    local args=(--headless --level "$level" --seed "$seed" --seconds "$seconds" --report "$name.json")
    case "$how" in bot | novice | skilled) args+=(--autoplay "$how") ;; esac
    if [ "$how" = carried ]; then rm -rf "$name.data"; cp -r "$save" "$name.data"; rm -f "$name.data"/.top-cover.lock; args+=(--data-dir "$name.data"); fi
    dotnet "$bin/top-cover.dll" "${args[@]}" > /dev/null 2> "$name.err"
}
export -f play; export seconds
xargs -P "$parallel" -L 1 bash -c 'play "$@"' _ < "$out/plan.txt"

python3 - "$out" <<'PY'
import glob, json, re, sys
out = sys.argv[1]
rows = []
# A run that wrote no report (a crash, a refused save) is a finding too.
missing = [line.split()[:3] for line in open(out + '/plan.txt')
           if not glob.glob(out + '/runs/level%s-seed%s-%s.json' % tuple(line.split()[:3]))]
for file in glob.glob(out + '/runs/*.json'):
    level, seed, how = re.search(r'level(\d+)-seed(\d+)-(\w+)\.json', file).groups()
    r = json.load(open(file))
    rows.append((int(level), int(seed), how, r['outcome'], r['gameSeconds'], r['projectilesFired'], r['alliesAlive'],
                 r['alliesSpawned'], r['enemiesKilled'], r['buildingsDestroyed'], r['farthestPathPoint'], r['pathPoints']))
for name, player in zip(('bot', 'novice', 'skilled'), json.load(open(out + '/campaign.json'))['players']):
    for level in player['levels']:
        for r in level['reports']:
            rows.append((level['level'], r['seed'], name + '-campaign', r['outcome'], r['gameSeconds'], r['projectilesFired'],
                         r['alliesAlive'], r['alliesSpawned'], r['enemiesKilled'], r['buildingsDestroyed'], r['farthestPathPoint'], r['pathPoints']))
rows.sort()
stalls = [r for r in rows if r[3] not in ('win', 'lose') or r[4] > 300]
print(f"{len(rows)} runs, the longest {max(r[4] for r in rows):.0f} s of game time; {len(stalls)} did not end within 300 s")
for level, seed, how in missing:
    print(f"  level {level} seed {seed} {how}: no report (see its .err)")
for r in stalls:
    print("  level %d seed %d %s: %s at %.0f s, %d shots, %d/%d allies left, %d enemies and %d buildings down, path point %d/%d" % r)
sys.exit(1 if stalls or missing else 0)
PY

#!/usr/bin/env bash
# Our navigation side by side with the reference harness (../shared/peers/recast), on the same level, agent, query
# pairs and crowd motion, interleaved round by round; prints each figure's ratio ours / peer (min / median / max).
# Usage: bench/navpeer.sh [ROUNDS]   (PEER_DIR overrides where the harness lives)
set -euo pipefail
cd "$(dirname "$0")/.."
rounds=${1:-5}
peer_dir=${PEER_DIR:-../shared/peers/recast}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
python3 "$peer_dir/gen_level.py" 7 200 "$work/level7" >/dev/null
python3 "$peer_dir/gen_points.py" "$work/level7.json" 7 1000 800 "$work/points7.txt" >/dev/null
dotnet build bench -c Release -nologo -v q >/dev/null
ours=(bench/bin/Release/net10.0/Rankrunner.Bench nav-peer "$work/level7.json" "$work/points7.txt")
peer=()
if [ -f /usr/include/recastnavigation/Recast.h ]; then
  g++ -O2 -std=c++17 "$peer_dir/navpeer2.cpp" -o "$work/navpeer2" -lRecast -lDetour -lDetourCrowd
  peer=("$work/navpeer2" "$work/level7.obj" "$work/points7.txt")
else
  echo "librecast-dev is not installed (apt-get install -y librecast-dev): our figures only" >&2
fi
configs=("--only bake,query,naive,crowd" "--only crowd --target slow" "--only crowd --agents 50" "--only crowd --agents 50 --target slow"
         "--only crowd --agents 800" "--only crowd --agents 800 --target slow")
for ((r = 1; r <= rounds; r++)); do
  for c in "${configs[@]}"; do
    # Alternate who goes first, so neither side always runs on the warmer machine.
    if (( r % 2 )) && [ ${#peer[@]} -gt 0 ]; then "${peer[@]}" $c | sed "s/^/[$r|$c] /"; fi
    "${ours[@]}" $c | sed "s/^/[$r|$c] /"
    if ! (( r % 2 )) && [ ${#peer[@]} -gt 0 ]; then "${peer[@]}" $c | sed "s/^/[$r|$c] /"; fi
  done
done > "$work/out.txt"
cat "$work/out.txt"
python3 - "$work/out.txt" <<'PY'
import re, sys, statistics
rows = {}
for line in open(sys.argv[1]):
    m = re.match(r"\[(\d+)\|([^\]]*)\] (peer|ours) (.*)", line.strip())
    if not m: continue
    rnd, cfg, side, rest = m.groups()
    agents = re.search(r"--agents (\d+)", cfg); agents = agents.group(1) if agents else "200"
    target = "slow" if "slow" in cfg else "fast"
    def put(name, value): rows.setdefault(name, {}).setdefault(rnd, {})[side] = value
    if rest.startswith("bake:"):
        put("bake, first in the process (ms)", float(re.search(r"first ([\d.]+)", rest).group(1)))
        put("bake, warm median (ms)", float(re.search(r"median ([\d.]+)", rest).group(1)))
    elif rest.startswith("path query:"):
        put("path query, mean (ms)", float(re.search(r"mean ([\d.]+)", rest).group(1)))
        put("path query, worst (ms)", float(re.search(r"worst ([\d.]+)", rest).group(1)))
        put("path length, mean of complete (m)", float(re.search(r"complete ([\d.]+)\)", rest).group(1)))
    elif rest.startswith("naive replan:"):
        put("200 agents re-planning every frame, mean (ms)", float(re.search(r"mean ([\d.]+)", rest).group(1)))
    elif rest.startswith("crowd"):
        put(f"{agents} chasers, {target} target, mean (ms)", float(re.search(r"mean ([\d.]+)", rest).group(1)))
        put(f"{agents} chasers, {target} target, max frame (ms)", float(re.search(r"max ([\d.]+)", rest).group(1)))
        first = re.search(r"first frame ([\d.]+)", rest)
        if first: put(f"{agents} chasers, {target} target, first frame ours (ms)", float(first.group(1)))
print()
print(f"{'figure':52} {'peer (median)':>14} {'ours (median)':>14}   ratio min / median / max")
for name, by_round in rows.items():
    peer = [v["peer"] for v in by_round.values() if "peer" in v]
    ours = [v["ours"] for v in by_round.values() if "ours" in v]
    ratios = [v["ours"] / v["peer"] for v in by_round.values() if "ours" in v and v.get("peer")]
    p = f"{statistics.median(peer):.4g}" if peer else "-"
    o = f"{statistics.median(ours):.4g}" if ours else "-"
    rt = f"{min(ratios):.2f} / {statistics.median(ratios):.2f} / {max(ratios):.2f}" if ratios else ""
    print(f"{name:52} {p:>14} {o:>14}   {rt}")
PY

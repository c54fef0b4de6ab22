#!/usr/bin/env bash
# How soon a window shows its first picture: the native release and the ordinary build of the game
# beside the least a raylib program can do (tools/raw-window.c: open a window, clear it, show it),
# all on one Xvfb screen, 1280x720, with the one libraylib.so the release ships. Each round runs
# every program once, the order turning from round to round so that no program always runs on the
# heels of the same neighbour; each program reports its own "first frame after N ms", from the
# start of its process (as the kernel records it) to the return of its first swap. The game runs
# twice per round: as a player starts it (the start screen) and straight into a level.
#   tools/startup-bench.sh [ROUNDS] [OTHER_NATIVE_DIR]
# OTHER_NATIVE_DIR: another native publish (another commit's, say) to table beside this one.
# The machine's load moves these figures a lot: the load average is printed with the table.
set -euo pipefail
cd "$(dirname "$0")/.."
rounds="${1:-5}"
other="${2:-}"
work="${STARTUP_BENCH_DIR:-$(mktemp -d)}"
mkdir -p "$work"

echo "startup-bench: building into $work" >&2
dotnet publish src/KickArena.Desktop -o "$work/native" -v quiet -nologo >"$work/publish.log" 2>&1 || { cat "$work/publish.log"; exit 1; }
dotnet build src/KickArena.Desktop -v quiet -nologo >"$work/build.log" 2>&1 || { cat "$work/build.log"; exit 1; }
clang -O2 -Wall -Wextra -Werror -o "$work/raw-window" tools/raw-window.c -ldl

# name|command; the game's arguments come after the command.
programs=("raw raylib window|$work/raw-window $work/native/libraylib.so 1280 720")
game=(--mute --no-ads --size 1280x720 --frames 3)
level=(--level 4 --seed 3 --autoplay)
add_game() {
  programs+=("$1, start screen|$2 ${game[*]}")
  programs+=("$1, level at once|$2 ${game[*]} ${level[*]}")
}
add_game "native" "$work/native/KickArena.Desktop"
if [ -n "$other" ]; then
  add_game "native ($(basename "$other"))" "$other/KickArena.Desktop"
fi
add_game "ordinary (dotnet)" "dotnet src/KickArena.Desktop/bin/Debug/net10.0/KickArena.Desktop.dll"
printf '%s\n' "${programs[@]}" >"$work/programs"

# One run: the milliseconds the program says, or "fail" with its log kept.
cat >"$work/round.sh" <<'EOF'
#!/usr/bin/env bash
set -uo pipefail
work="$1"; rounds="$2"
mapfile -t programs <"$work/programs"
n="${#programs[@]}"
for ((r = 0; r < rounds; r++)); do
  for ((k = 0; k < n; k++)); do
    i=$(( (k + r) % n ))
    name="${programs[$i]%%|*}"
    command="${programs[$i]#*|}"
    data="$(mktemp -d)"
    # A fresh data folder: the game's settings (and its privacy note) as on a first start.
    if [ "$i" -eq 0 ]; then
      out="$($command 2>&1)"
    else
      out="$($command --data-dir "$data" 2>&1)"
    fi
    rm -rf "$data"
    ms="$(printf '%s\n' "$out" | sed -n 's/.*first frame after \([0-9]*\) ms.*/\1/p' | head -1)"
    if [ -z "$ms" ]; then
      printf '%s\n' "$out" >"$work/fail-$r-$i.log"
      ms=fail
    fi
    printf '%s|%s\n' "$i" "$ms"
  done
done
EOF
load_before="$(cut -d' ' -f1-3 /proc/loadavg)"
xvfb-run -a -s "-screen 0 1280x720x24" bash "$work/round.sh" "$work" "$rounds" >"$work/results"
load_after="$(cut -d' ' -f1-3 /proc/loadavg)"

python3 - "$work/programs" "$work/results" "$load_before" "$load_after" <<'EOF'
import statistics, sys
names = [line.split('|', 1)[0] for line in open(sys.argv[1]).read().splitlines()]
runs = {i: [] for i in range(len(names))}
for line in open(sys.argv[2]).read().splitlines():
    i, ms = line.split('|')
    runs[int(i)].append(ms)
def median(values):
    numbers = [int(v) for v in values if v != 'fail']
    return statistics.median(numbers) if numbers else None
anchor = median(runs[0])
width = max(len(n) for n in names)
print(f"first frame, ms from process start (load average {sys.argv[3]} before, {sys.argv[4]} after)")
print(f"{'program':<{width}}  {'median':>6}  {'x raw':>5}  runs")
for i, name in enumerate(names):
    m = median(runs[i])
    ratio = f"{m / anchor:.2f}" if m is not None and anchor else "-"
    shown = f"{m:.0f}" if m is not None else "fail"
    print(f"{name:<{width}}  {shown:>6}  {ratio:>5}  {' '.join(runs[i])}")
EOF
if ls "$work"/fail-*.log >/dev/null 2>&1; then
  echo "startup-bench: some runs reported no first frame; their logs are in $work" >&2
  exit 1
fi

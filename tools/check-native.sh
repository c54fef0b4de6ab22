#!/usr/bin/env bash
# Proves the native release plays the same game as the ordinary build: the autoplay bot, headless
# on fixed seeds over several levels, prints the same level lines and ends in the same state; a
# windowed fixed-step run under Xvfb takes the same screenshot, to the last level of a channel on
# a few edge pixels (below). Any other difference fails the check.
set -euo pipefail
cd "$(dirname "$0")/.."
work="${CHECK_NATIVE_DIR:-$(mktemp -d)}"
mkdir -p "$work"

echo "check-native: publishing the native build into $work/native"
dotnet publish src/KickArena.Desktop -o "$work/native" -v quiet -nologo >"$work/publish.log" 2>&1 || { cat "$work/publish.log"; exit 1; }
dotnet build src/KickArena.Desktop -v quiet -nologo >"$work/build.log" 2>&1 || { cat "$work/build.log"; exit 1; }
native=("$work/native/KickArena.Desktop")
ordinary=(dotnet "src/KickArena.Desktop/bin/Debug/net10.0/KickArena.Desktop.dll")

# What a run says of the game: the bot's lines (standard output) and the end state of the summary.
outcome() {
  local out err
  out="$("$@" 2>"$work/stderr")"
  printf '%s\n' "$out"
  sed -n 's/.*; \(state=.*\)$/\1/p' "$work/stderr"
}

failed=0
for seed in 3 11; do
  for level in 0 2 5 9; do
    args=(--headless --autoplay --mute --data-dir "$work/data" --level "$level" --seed "$seed" --frames 3000)
    a="$(outcome "${ordinary[@]}" "${args[@]}")"
    b="$(outcome "${native[@]}" "${args[@]}")"
    if [ "$a" = "$b" ]; then
      echo "check-native: seed $seed level $level: same ($(printf '%s' "$a" | head -1))"
    else
      echo "check-native: seed $seed level $level: DIFFERENT"
      diff <(printf '%s\n' "$a") <(printf '%s\n' "$b") || true
      failed=1
    fi
  done
done

# The picture: a windowed run at a fixed step, so both draw the same frame of the same play.
shot=(--fixed-step --autoplay --mute --data-dir "$work/data" --level 1 --seed 5 --frames 240 --size 640x360)
xvfb-run -a -s "-screen 0 1280x720x24" "${ordinary[@]}" "${shot[@]}" --screenshot "$work/ordinary.png" >/dev/null 2>"$work/shot-ordinary.log" \
  || { cat "$work/shot-ordinary.log"; exit 1; }
xvfb-run -a -s "-screen 0 1280x720x24" "${native[@]}" "${shot[@]}" --screenshot "$work/native.png" >/dev/null 2>"$work/shot-native.log" \
  || { cat "$work/shot-native.log"; exit 1; }
# The native code may round a float differently from the JIT's in the last place (it is free to
# fuse a multiply and an add, say), which can move a rare edge pixel by one level of a channel:
# up to 0.1 % of the pixels may differ, by at most 2 levels. Anything the game decides
# differently (a body elsewhere, another frame) changes far more than that.
if python3 tools/pngdiff.py "$work/ordinary.png" "$work/native.png" 2 0.001; then
  echo "check-native: the screenshots are equal"
else
  echo "check-native: the screenshots DIFFER ($work/ordinary.png, $work/native.png)"
  failed=1
fi

if [ "$failed" -ne 0 ]; then
  echo "check-native: the native build behaves differently"
  exit 1
fi
echo "check-native: the native build behaves as the ordinary one"

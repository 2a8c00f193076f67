#!/usr/bin/env bash
# A fresh player's whole path through the game in a real window, by mouse only (xdotool), with a
# picture of every screen on the way: docs/figures/play-NN-*.png are regenerated from it.
#
#   tools/playthrough/play.sh [OUT_DIR]      (default OUT_DIR: docs/figures; takes about 7 minutes)
#
# Needs: the .NET SDK, xvfb (xvfb-run), xdotool and imagemagick (import, convert). Without a DISPLAY
# it starts its own virtual screen. Not run in CI: it plays in real time (two 25 s duels, two 10 s
# videos, a 40 s absence for the offline income).
set -euo pipefail

root=$(cd "$(dirname "$0")/../.." && pwd)
out=${1:-$root/docs/figures}
mkdir -p "$out"
out=$(cd "$out" && pwd)

if [ -z "${DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1280x1280x24" "$0" "$out"
fi

work=$(mktemp -d "${TMPDIR:-/tmp}/brawnix-play-XXXXXX")
# On the way out the game's output is kept next to the pictures' run folder for a look at what went wrong.
trap 'kill -TERM ${game:-} 2>/dev/null || true; cp "$work/game.log" "${TMPDIR:-/tmp}/brawnix-play-last.log" 2>/dev/null || true; rm -rf "$work"' EXIT
data=$work/data
log=$work/game.log
dotnet build "$root/src/Brawnix.Desktop" -v q -nologo > "$work/build.log"
dll=$root/src/Brawnix.Desktop/bin/Debug/net10.0/Brawnix.Desktop.dll

start_game() {
  : > "$log"
  # Real time (no --frames): the video countdown and the duel clock must keep the wall clock's pace.
  dotnet "$dll" --data-dir "$data" > "$log" 2>&1 &
  game=$!
}

# Waits for the Nth (default: a new) appearance of a line in the game's output.
seen=0
waitfor() {
  local pattern=$1 tries=${2:-300}
  for _ in $(seq 1 "$tries"); do
    if grep -q -- "$pattern" "$log"; then return 0; fi
    sleep 0.1
  done
  echo "never saw: $pattern" >&2
  tail -30 "$log" >&2
  exit 5
}
count() { grep -c -- "$1" "$log" || true; }
# Waits until a line has appeared more than N times.
waitmore() {
  for _ in $(seq 1 "${3:-300}"); do
    [ "$(count "$1")" -gt "$2" ] && return 0
    sleep 0.1
  done
  echo "never saw again: $1" >&2
  tail -30 "$log" >&2
  exit 5
}

window() { xdotool search --name '^Brawnix$' | head -1; }

# Canvas point (576 x 1024, letterboxed into the window) to window pixels.
to_window() {
  eval "$(xdotool getwindowgeometry --shell "$(window)")"
  awk -v W="$WIDTH" -v H="$HEIGHT" -v cx="$1" -v cy="$2" \
    'BEGIN { s = W/576 < H/1024 ? W/576 : H/1024; printf "%d %d\n", (W - 576*s)/2 + cx*s, (H - 1024*s)/2 + cy*s }'
}

# A press and a release apart: a plain click is often lost under Xvfb, and a press and a release
# within one frame are lost too, so the hold is longer than a frame at the worst software-drawn rate.
hold_ms=${BRAWNIX_TAP_MS:-150}
tap() {
  local x y
  read -r x y < <(to_window "$1" "$2")
  xdotool mousemove --window "$(window)" "$x" "$y"; sleep 0.05
  xdotool mousedown 1; sleep "$(awk -v ms="$hold_ms" 'BEGIN { print ms / 1000 }')"; xdotool mouseup 1
  sleep "${3:-0.4}"
}

# Holds the lift area for N seconds (holding keeps lifting).
hold() {
  local x y
  read -r x y < <(to_window 288 512)
  xdotool mousemove --window "$(window)" "$x" "$y"; sleep 0.05
  xdotool mousedown 1; sleep "$1"; xdotool mouseup 1
  sleep 0.3
}

# The window's canvas, cut out of its letterbox, at the canvas size.
n=0
shot() {
  n=$((n + 1))
  local file wid
  file=$(printf '%s/play-%02d-%s.png' "$out" "$n" "$1")
  wid=$(window)
  eval "$(xdotool getwindowgeometry --shell "$wid")"
  local s w h
  read -r s w h < <(awk -v W="$WIDTH" -v H="$HEIGHT" 'BEGIN { s = W/576 < H/1024 ? W/576 : H/1024; printf "%f %d %d\n", s, 576*s, 1024*s }')
  import -window "$wid" "$work/raw.png"
  convert "$work/raw.png" -crop "${w}x${h}+$(( (WIDTH - w) / 2 ))+$(( (HEIGHT - h) / 2 ))" +repage -resize 576x1024\! "$file"
  echo "$file"
}

# Boost offers pop up by themselves now and then; this player says no thanks.
declined=0
decline_offers() {
  local offers
  offers=$(count '打开:ui://\(autoClick\|doubleMuscle\|doubleHandLifting\)/Panel[A-Za-z]* True')
  while [ "$declined" -lt "$offers" ]; do
    sleep 2.2
    tap 288 838 0.8
    declined=$((declined + 1))
  done
}

# An amount of the save the game keeps writing (every half second): 2 money, 3 muscle.
saved() {
  python3 - "$data/game/record_title07" "$1" <<'PY'
import json, sys
try:
    record = json.load(open(sys.argv[1], encoding="utf-8"))
    print(int(json.loads(record["items_data"])[sys.argv[2]]["amount"]))
except (OSError, ValueError, KeyError):
    print(0)
PY
}

# Holds the lift area until money plus muscle reach N (at most 3 minutes).
# The video card's close button once its countdown is over, again if the reward did not come.
close_video() {
  local paid
  paid=$(count "广告弹出成功")
  for _ in 1 2 3; do
    tap 520 52 0.3
    for _ in $(seq 1 15); do [ "$(count "广告弹出成功")" -gt "$paid" ] && { sleep 1.2; return 0; }; sleep 0.1; done
  done
  echo "the video card did not pay" >&2
  exit 5
}

# An interstitial may come over a result screen: its × once it shows.
inter_seen=0
close_interstitial() {
  for _ in $(seq 1 40); do
    if [ "$(count "打开:ui://channel/PanelLocalInterstitial True")" -gt "$inter_seen" ]; then
      inter_seen=$((inter_seen + 1))
      sleep 3
      shot interstitial
      tap 488 220 1
      return 0
    fi
    sleep 0.1
  done
}

lift_until() {
  local end=$((SECONDS + 180))
  while [ $SECONDS -lt $end ] && [ $(( $(saved 2) + $(saved 3) )) -lt "$1" ]; do
    decline_offers
    hold 3
  done
  decline_offers
}

# ---------------------------------------------------------------- the path

start_game
waitfor "mgrScene 加载完成.True" 600
sleep 1.5
shot gender-choice
tap 406 798 0.6
shot gender-chosen
for _ in 1 2 3 4 5 6; do
  tap 288 939 0.2
  for _ in $(seq 1 20); do grep -q "on_click_buttonStartGame" "$log" && break 2; sleep 0.1; done
done
waitfor "打开:ui://main/PanelGame True"
sleep 2.5
shot main-screen

# Tapping, then holding.
for _ in 1 2 3 4 5 6; do tap 288 512 0.5; done
shot tapping
lift_until 40
shot lifted

# Selling, then the next item.
tap 500 856 2.5
shot sold
tap 275 856 1.5
shot next-item-bought

# More lifting and a sale, then the upgrade screen and a speed level.
lift_until 62
tap 500 856 2.5
decline_offers
tap 58 240 1
waitfor "打开:ui://upgrade/PanelUpgrade True"
sleep 0.6
shot upgrade
tap 429 322 0.8
shot upgrade-bought
tap 502 202 1

# A boost through a rewarded video: the card counts down, then its close button pays.
decline_offers
tap 518 644 0.5
waitfor "打开:ui://channel/PanelLocalVideo True"
sleep 1.5
shot video-countdown
sleep 9.5
shot video-done
close_video
shot boost-running
hold 3

# A battle won by tapping, and one lost by standing still.
fight() {
  decline_offers
  local before
  before=$(count "打开:ui://battle/PanelPreviewBattle True")
  tap 58 594 0.5
  waitmore "打开:ui://battle/PanelPreviewBattle True" "$before"
  sleep 3
  shot "battle-preview-$1"
  # Start, then a tap on the stage that starts the clock; a lost start tap is caught by the second
  # one at the same point (on the duel screen it is a lift like any other).
  tap 408 776 1.2
  tap 408 776 1.2
  tap 288 512 0.3
  if [ "$1" = win ]; then
    local end=$((SECONDS + 12))
    while [ $SECONDS -lt $end ]; do tap 288 512 0.08; done
    shot battle-tapping
    end=$((SECONDS + 16))
    while [ $SECONDS -lt $end ]; do tap 288 512 0.08; done
  else
    sleep 28
  fi
}
fight win
waitfor "打开:ui://battle/PanelBattleWin True" 600
close_interstitial
sleep 1
shot battle-won
tap 288 738 3
# Standing still, the lifter still lifts now and then, and under the double muscle that can outlift
# the enemy: the still duel waits for the boost to run out (its count "702" back in the save).
for _ in $(seq 1 150); do [ "$(saved 702)" -gt 0 ] && break; sleep 1; done
sleep 1
fight lose
waitfor "打开:ui://battle/PanelBattleLose True" 600
close_interstitial
sleep 1
shot battle-lost
# The small give-up link fades in after a beat and takes no tap before it.
sleep 2.5
tap 288 750 3

# A skin unlocked by a video.
decline_offers
tap 58 358 1
waitfor "打开:ui://skin/PanelSkin True"
sleep 0.6
shot skins
tap 154 516 0.5
waitmore "打开:ui://channel/PanelLocalVideo True" 1
sleep 10.5
close_video
shot skin-worn
tap 510 162 1
shot main-new-skin

# The bag: the first item taken up.
decline_offers
tap 58 476 1
waitfor "打开:ui://bag/PanelBag True"
sleep 0.6
shot bag
tap 449 300 0.8
shot bag-first-item
tap 510 162 1

# Settings: music off.
decline_offers
tap 532 48 1
waitfor "打开:ui://setting/PanelSetting True"
sleep 0.6
shot settings
tap 452 288 0.6
shot settings-music-off
tap 502 172 1

# Closing, 40 s away, coming back to the offline income.
kill -TERM "$game"; wait "$game" || true
sleep 40
start_game
waitfor "打开:ui://offlineIncome/PanelOfflineIncome True" 900
sleep 1.5
shot offline-income
tap 288 868 2
shot back-in-game
kill -TERM "$game"; wait "$game" || true
game=
echo "pictures in $out"

#!/usr/bin/env bash
# A tour of the game's menus in a real window, driven by the mouse and the keys through the X server as
# a player would: the start screen (PLAY, LEVELS, OPTIONS, QUIT), the level select, the options (a volume
# changed), a ride paused with Esc (RESUME, RESTART, OPTIONS, QUIT), RESUME going on, RESTART, QUIT to the
# start screen, and QUIT out of the program. Each step waits for the game's own debug line naming the
# screen and what it shows, and saves a screenshot. Afterwards the settings file must be in the config
# folder, apart from the save.
#
#   tools/ui_tour/run.sh [SIZE...]            (default: 360x640 540x960 1920x1080)
#
# Needs xdotool and ImageMagick, and an X server: $DISPLAY, or Xvfb (started here when DISPLAY is unset).
# Screenshots go to $UI_TOUR_OUT (default: a new folder under /tmp), one folder per size.
set -euo pipefail
cd "$(dirname "$0")/../.."
sizes=("$@"); [ ${#sizes[@]} -gt 0 ] || sizes=(360x640 540x960 1920x1080)
out=${UI_TOUR_OUT:-$(mktemp -d /tmp/ui-tour.XXXXXX)}
for tool in xdotool import compare; do command -v "$tool" >/dev/null || { echo "ui-tour: $tool is needed" >&2; exit 2; }; done

xvfb=""
if [ -z "${DISPLAY:-}" ]; then
  command -v Xvfb >/dev/null || { echo "ui-tour: no DISPLAY and no Xvfb" >&2; exit 2; }
  exec 9< <(Xvfb -displayfd 1 -screen 0 2600x1500x24 -nolisten tcp 2>/dev/null & echo "pid $!")
  read -r _ xvfb <&9; read -r display <&9
  export DISPLAY=":$display"
fi
game_pid=""
cleanup() {
  [ -n "$game_pid" ] && kill "$game_pid" 2>/dev/null || true
  [ -n "$xvfb" ] && kill "$xvfb" 2>/dev/null || true
}
trap cleanup EXIT

dotnet build -nologo -v q src/desktop >/dev/null
game=src/desktop/bin/Debug/net10.0/brightmoor

fail() { echo "ui-tour [$size]: $*" >&2; echo "--- the game's log:" >&2; tail -30 "$log" >&2; exit 1; }

# Waits for a line of the game's log matching the pattern (a grep -E expression), up to a time in seconds.
wait_for() {
  local pattern=$1 limit=${2:-20} start=$SECONDS
  until grep -Eq "$pattern" "$log"; do
    [ $((SECONDS - start)) -lt "$limit" ] || fail "waited $limit s for: $pattern"
    kill -0 "$game_pid" 2>/dev/null || fail "the game ended while waiting for: $pattern"
    sleep 0.2
  done
}

# How many lines of the log match: a step waits for one more than there were.
count() { grep -Ec "$1" "$log" || true; }
wait_next() { local pattern=$1 was; was=$(count "$pattern"); shift; "$@"; local start=$SECONDS
  until [ "$(count "$pattern")" -gt "$was" ]; do
    [ $((SECONDS - start)) -lt 20 ] || fail "waited for another: $pattern"
    sleep 0.2
  done; }

# A point of the 1080x1920 layout (x from the middle, y from the bottom) in the window, the game's
# portrait area letterboxed in it.
at() {
  local rx=$1 ry=$2 ww=$3 wh=$4 w h
  if [ $((ww * 16)) -ge $((wh * 9)) ]; then h=$wh; w=$(( (wh * 9 + 8) / 16 )); else w=$ww; h=$(( (ww * 16 + 4) / 9 )); fi
  local x0=$(( (ww - w) / 2 )) y0=$(( (wh - h) / 2 ))
  echo "$(awk -v x0=$x0 -v w=$w -v h=$h -v rx=$rx 'BEGIN { printf "%d", x0 + w / 2 + rx * h / 1920 }') $(awk -v y0=$y0 -v h=$h -v ry=$ry 'BEGIN { printf "%d", y0 + h - ry * h / 1920 }')"
}

# Presses and lets go of the mouse at a layout point, holding it a tenth of a second (a press and a
# release inside one of the game's frames would be one the game never sees).
click() {
  local x y; read -r x y < <(at "$1" "$2" "$ww" "$wh")
  xdotool mousemove --window "$win" "$x" "$y"; sleep 0.15
  xdotool mousedown 1; sleep 0.12; xdotool mouseup 1; sleep 0.5
}

key() { xdotool keydown --window "$win" "$1"; sleep 0.12; xdotool keyup --window "$win" "$1"; sleep 0.4; }

shot() { import -window "$win" "$dir/$1.png"; }

for size in "${sizes[@]}"; do
  dir="$out/$size"; mkdir -p "$dir"
  data=$(mktemp -d); config=$(mktemp -d); log="$dir/game.log"
  "$game" --size "$size" --data-dir "$data" --config-dir "$config" --mute --verbose >"$dir/stdout.log" 2>"$log" &
  game_pid=$!
  win=""
  for _ in $(seq 150); do
    win=$(xdotool search --onlyvisible --pid "$game_pid" --name '^Brightmoor$' 2>/dev/null | head -1 || true)
    [ -n "$win" ] && break
    kill -0 "$game_pid" 2>/dev/null || fail "the game ended before its window showed"
    sleep 0.2
  done
  [ -n "$win" ] || fail "no window showed"
  read -r ww wh < <(xdotool getwindowgeometry --shell "$win" | awk -F= '/WIDTH/ { w = $2 } /HEIGHT/ { h = $2 } END { print w, h }')

  wait_for 'menu: GameStart shows PLAY, LEVELS, OPTIONS, QUIT'
  sleep 0.5; shot 01-start

  wait_next 'menu: LevelSelect shows 1, 2, 3, .*24, BACK' click -160 259
  sleep 0.3; shot 02-levels
  wait_next 'menu: LevelSelect closed' click 0 110

  wait_next 'menu: Options shows MUSIC, EFFECTS, WINDOW, .*AIM SENSITIVITY' click 160 259
  sleep 0.3; shot 03-options
  wait_next 'option: MUSIC 70' click 40 1620        # MUSIC's left arrow
  key Down                                           # the focus to EFFECTS; left lowers it
  wait_next 'option: EFFECTS 90' key Left
  for _ in 1 2 3 4 5; do key Down; done              # down to AIM SENSITIVITY
  wait_next 'option: AIM SENSITIVITY 1.4x' key Right
  click 0 318                                        # KEYS
  sleep 0.3; shot 04-keys
  key Escape                                         # back to the settings
  wait_next 'menu: Options closed' key Escape

  wait_next 'level [0-9]+ started' click 0 451      # PLAY
  sleep 1.5
  wait_next 'menu: Pause shows RESUME, RESTART, OPTIONS, QUIT' key Escape
  sleep 0.4; shot 05-pause
  wait_next 'menu: Options shows MUSIC' click 0 790  # OPTIONS from the pause
  sleep 0.3; shot 06-pause-options
  wait_next 'menu: Options closed' key Escape
  wait_next 'menu: Pause closed' click 0 1170        # RESUME
  shot 07-resumed-a; sleep 1.2; shot 07-resumed-b
  moved=$(compare -metric AE "$dir/07-resumed-a.png" "$dir/07-resumed-b.png" null: 2>&1 || true)
  [ "${moved%% *}" != "0" ] || fail "the game did not go on after RESUME"

  wait_next 'menu: Pause shows' key Escape
  wait_next 'level [0-9]+ started' click 0 980       # RESTART: the level again from its start
  sleep 1; shot 08-restarted
  wait_next 'menu: Pause shows' key Escape
  wait_next 'menu: GameStart shows PLAY, LEVELS, OPTIONS, QUIT' click 0 600   # QUIT to the start screen
  sleep 0.5; shot 09-back-at-start

  click 0 106                                        # QUIT out of the program
  for _ in $(seq 50); do kill -0 "$game_pid" 2>/dev/null || break; sleep 0.2; done
  kill -0 "$game_pid" 2>/dev/null && fail "QUIT did not end the program"
  wait "$game_pid" || fail "the program ended with exit code $?"
  game_pid=""

  [ -s "$config/settings.json" ] || fail "no settings file in the config folder"
  grep -q '"musicVolume": 70' "$config/settings.json" || fail "the volume changed was not kept"
  [ ! -e "$data/settings.json" ] || fail "the settings went into the data folder"
  echo "ui-tour [$size]: ok; screenshots in $dir"
  rm -rf "$data" "$config"
done

# Ctrl+Q ends the program from a ride, in full screen too; full screen is kept in the settings.
size=${sizes[0]}; dir="$out/ctrl-q"; mkdir -p "$dir"
data=$(mktemp -d); config=$(mktemp -d); log="$dir/game.log"
"$game" --size "$size" --data-dir "$data" --config-dir "$config" --mute --verbose >"$dir/stdout.log" 2>"$log" &
game_pid=$!
win=""
for _ in $(seq 150); do
  win=$(xdotool search --onlyvisible --pid "$game_pid" --name '^Brightmoor$' 2>/dev/null | head -1 || true)
  [ -n "$win" ] && break
  sleep 0.2
done
[ -n "$win" ] || fail "no window showed"
read -r ww wh < <(xdotool getwindowgeometry --shell "$win" | awk -F= '/WIDTH/ { w = $2 } /HEIGHT/ { h = $2 } END { print w, h }')
wait_for 'menu: GameStart shows'
wait_next 'level [0-9]+ started' click 0 451
key F11
sleep 1
# Full screen is another window of the X server's: the keys go to whichever has the focus.
import -window root "$dir/full-screen.png"
xdotool keydown ctrl; xdotool keydown q; sleep 0.12; xdotool keyup q; xdotool keyup ctrl
for _ in $(seq 50); do kill -0 "$game_pid" 2>/dev/null || break; sleep 0.2; done
kill -0 "$game_pid" 2>/dev/null && fail "Ctrl+Q did not end the program"
wait "$game_pid" || fail "the program ended with exit code $? on Ctrl+Q"
game_pid=""
grep -q '"fullScreen": true' "$config/settings.json" || fail "full screen was not kept in the settings"
echo "ui-tour: Ctrl+Q quits from a ride in full screen; ok"
rm -rf "$data" "$config"

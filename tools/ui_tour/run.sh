#!/usr/bin/env bash
# A tour of the game's menus in a real window, driven by the mouse and the keys through the X server as
# a player would: the start screen (PLAY, LEVELS, ENDLESS, OPTIONS, QUIT), the level select, the options
# (a volume changed), a ride paused with Esc (RESUME, RESTART, OPTIONS, QUIT), RESUME going on, RESTART,
# QUIT to the start screen, and QUIT out of the program. Each step waits for the game's own debug line
# naming the screen and what it shows, and saves a screenshot. Afterwards the settings file must be in
# the config folder, apart from the save.
#
# Then the player's own levels: LEVELS, NEW, a level made in the editor (its name typed, with M, F11 and
# F12 among the keys, which must neither mute, go full screen nor take a picture; a look; the road bent;
# ten items), TEST and back from the pause's QUIT, TEST again and back from the post-game's EDITOR, SAVE,
# BACK to the level select (a broken level of the data folder shown with its fault), the level played;
# and ENDLESS from the start screen, its first level played and paused.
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

# Presses at one layout point and lets go at another, moving through the way between.
drag() {
  local x y x2 y2; read -r x y < <(at "$1" "$2" "$ww" "$wh"); read -r x2 y2 < <(at "$3" "$4" "$ww" "$wh")
  xdotool mousemove --window "$win" "$x" "$y"; sleep 0.2; xdotool mousedown 1; sleep 0.15
  for i in 1 2 3 4 5 6; do xdotool mousemove --window "$win" $(( x + (x2 - x) * i / 6 )) $(( y + (y2 - y) * i / 6 )); sleep 0.05; done
  sleep 0.15; xdotool mouseup 1; sleep 0.4
}

key() { xdotool keydown --window "$win" "$1"; sleep 0.12; xdotool keyup --window "$win" "$1"; sleep 0.4; }

shot() { import -window "$win" "$dir/$1.png"; }

# Starts the game at $size on the run's folders (and ARGS), and waits for its window: $win, $ww x $wh.
open_game() {
  "$game" --size "$size" --data-dir "$data" --config-dir "$config" "$@" --mute --verbose >"$dir/stdout.log" 2>"$log" &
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
}

for size in "${sizes[@]}"; do
  dir="$out/$size"; mkdir -p "$dir"
  data=$(mktemp -d); config=$(mktemp -d); log="$dir/game.log"
  open_game

  wait_for 'menu: GameStart shows PLAY, LEVELS, ENDLESS, OPTIONS, QUIT'
  sleep 0.5; shot 01-start

  wait_next 'menu: LevelSelect shows 1, 2, 3, .*24, NEW, EDIT A COPY, BACK' click -320 259
  sleep 0.3; shot 02-levels
  wait_next 'menu: LevelSelect closed' click 350 110

  wait_next 'menu: Options shows MUSIC, EFFECTS, WINDOW, .*AIM SENSITIVITY' click 320 259
  sleep 0.3; shot 03-options
  wait_next 'option: MUSIC 70' click 40 1620        # MUSIC's left arrow
  key Down                                           # the focus to EFFECTS; left lowers it
  wait_next 'option: EFFECTS 90' key Left
  for _ in 1 2 3 4 5 6; do key Down; done            # down to AIM SENSITIVITY
  wait_next 'option: AIM SENSITIVITY 1.4x' key Right
  click 0 225                                        # KEYS
  sleep 0.3; shot 04-keys
  key Escape                                         # back to the settings
  wait_next 'menu: Options closed' key Escape

  wait_next 'level [0-9]+ started' click 0 451      # PLAY
  sleep 1.5
  wait_next 'menu: Pause shows RESUME, RESTART, OPTIONS, QUIT' key Escape
  sleep 0.4; shot 05-pause
  wait_next 'menu: Options shows MUSIC' click 0 775  # OPTIONS from the pause
  sleep 0.3; shot 06-pause-options
  wait_next 'menu: Options closed' key Escape
  wait_next 'menu: Pause closed' click 0 1155        # RESUME
  shot 07-resumed-a; sleep 1.2; shot 07-resumed-b
  moved=$(compare -metric AE "$dir/07-resumed-a.png" "$dir/07-resumed-b.png" null: 2>&1 || true)
  [ "${moved%% *}" != "0" ] || fail "the game did not go on after RESUME"

  wait_next 'menu: Pause shows' key Escape
  wait_next 'level [0-9]+ started' click 0 965       # RESTART: the level again from its start
  sleep 1; shot 08-restarted
  wait_next 'menu: Pause shows' key Escape
  wait_next 'menu: GameStart shows PLAY, LEVELS, ENDLESS, OPTIONS, QUIT' click 0 585   # QUIT to the start screen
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

# The player's own levels, the editor and an endless run, at each size.
level_ends() { grep -c '"event":"levelEnd"' "$dir/stdout.log" || true; }
# A tile of the level select's grid by its column and row on the page.
tile() { click $(( -315 + $1 * 210 )) $(( 1454 - $2 * 210 )); }
for size in "${sizes[@]}"; do
  dir="$out/$size/own"; mkdir -p "$dir"
  data=$(mktemp -d); config=$(mktemp -d); state=$(mktemp -d); log="$dir/game.log"
  mkdir -p "$data/levels"; printf '{ "name": "broken", "targetMoney": "lots" }' >"$data/levels/broken one.json"
  open_game --state-dir "$state"
  wait_for 'menu: GameStart shows PLAY, LEVELS, ENDLESS, OPTIONS, QUIT'
  wait_next 'menu: LevelSelect shows 1, .*24, ◀, ▶, NEW, EDIT A COPY, BACK' click -320 259
  key Next; sleep 0.3; shot 10-levels-page-2
  wait_next "editor: opened on 'my level', 0 items" click -350 110            # NEW
  click -150 1858                                    # the name: typed, with the window's own keys among the keys
  for _ in $(seq 10); do xdotool key --window "$win" BackSpace; sleep 0.08; done
  xdotool type --window "$win" --delay 90 "tour m ride"
  key F11; key F12
  key Return
  click -80 1738                                     # the next look
  drag 0 1196 150 1196                               # the road's middle point, to bend it
  click -390 490; for p in "-123 950" "37 950" "0 1300" "140 1300"; do click $p; done    # four persons
  click -130 490; for p in "0 1100" "150 1100"; do click $p; done                      # two cars
  click -390 386; for p in "-130 1450" "30 1450"; do click $p; done                    # two cash bundles
  click -130 386; for p in "-50 1220" "-60 1530"; do click $p; done                    # two gates
  sleep 0.3; shot 11-editor
  grep -q '"muted": true' "$config/settings.json" 2>/dev/null && fail "M muted while the level's name was typed"
  grep -q '"fullScreen": true' "$config/settings.json" 2>/dev/null && fail "F11 went full screen while the level's name was typed"
  grep -q 'screenshot saved' "$log" && fail "F12 took a picture while the level's name was typed"
  wait_next 'level -?[0-9]+ started' click -210 80     # TEST
  sleep 1
  wait_next 'menu: Pause shows RESUME' key Escape
  sleep 0.4; shot 12-test-paused
  wait_next "editor: opened on 'tour m ride', 10 items" click 0 585            # QUIT: back to the editor
  wait_next 'level -?[0-9]+ started' click -210 80     # TEST again, played to its end without a shot
  ends=$(level_ends); start=$SECONDS
  until [ "$(level_ends)" -gt "$ends" ]; do [ $((SECONDS - start)) -lt 150 ] || fail "the test did not end"; sleep 0.3; done
  sleep 2.5; shot 13-test-post-game
  wait_next "editor: opened on 'tour m ride', 10 items" click 0 420            # EDITOR
  wait_next "editor: saved 'tour m ride' with 10 items" click 0 80              # SAVE
  wait_next 'menu: LevelSelect shows .*NEW, EDIT A COPY, BACK' click 420 80     # BACK
  sleep 0.3; shot 14-levels-with-own
  xdotool mousemove --window "$win" $(at -315 1454 "$ww" "$wh"); sleep 0.4; shot 15-levels-broken
  grep -q 'tour m ride' <<<"$(ls "$data/levels")" || fail "the level was not saved into the data folder's levels/"
  wait_next 'level -?[0-9]+ started' tile 1 0          # the level saved, played
  sleep 1; shot 16-own-ride
  wait_next 'menu: Pause shows RESUME' key Escape
  sleep 0.4; shot 17-own-paused
  wait_next 'menu: GameStart shows' click 0 585      # QUIT
  wait_next 'level -?[0-9]+ started' click 0 259       # ENDLESS
  sleep 1; shot 18-endless-ride
  wait_next 'menu: Pause shows RESUME' key Escape
  sleep 0.4; shot 19-endless-paused
  wait_next 'menu: GameStart shows' click 0 585
  click 0 106
  for _ in $(seq 50); do kill -0 "$game_pid" 2>/dev/null || break; sleep 0.2; done
  kill -0 "$game_pid" 2>/dev/null && fail "QUIT did not end the program"
  wait "$game_pid" || fail "the program ended with exit code $?"
  game_pid=""
  echo "ui-tour [$size]: own levels, the editor and endless ok; screenshots in $dir"
  rm -rf "$data" "$config" "$state"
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

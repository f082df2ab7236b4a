#!/usr/bin/env bash
# Takes the README's display screenshots from the running program, started with a preference file
# that asks for 200 % text and reduced motion: a guest logs in with a demo account, registers for
# the fishing tournament, joins it once it plays and plays two rounds; the game is saved after
# a round in landscape and portrait, then the Display window opened from the game menu. Driven
# from outside with xdotool (the window is 1280 × 720 when the clicks land: the layout is the same
# at every text size), pictures taken with ImageMagick's import.
#
#   xvfb-run -a -s "-screen 0 1920x1080x24" docs/screenshots/take-display.sh [OUT_DIR]
#
# It takes about four minutes: the house's timetable starts the first fishing tournament two
# minutes after the house opens.
set -euo pipefail

source "$(dirname "$0")/lib.sh"
printf '{"ReducedMotion":1,"UIScale":200}' >"$data/prefs.json"
start --House:Service:tournament:number_games=8

# Log in with LuckyLiz.
log_in

# The lobby: register for the fishing tournament (the new-session warning, the rules).
wait_log "TO CREATE: " 2
sleep 1
register_first
shots display-lobby

# Join once it plays, and play two rounds.
join_first
sleep 2
for play in 1 2; do
    shown=$(lines "round shown, ")
    click 640 632
    wait_log "round shown, " $((shown + 1))
    sleep 1
done
shots display-game 2

# The game menu's Display window.
click 1208 57; sleep 1
click 1128 276; sleep 1
shots display-window
echo "all pictures saved in $out"

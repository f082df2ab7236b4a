#!/usr/bin/env bash
# Takes the README's dance battle screenshots from the running program: a guest logs in with a demo
# account, registers for the venue's first tournament (the house is told to make it a dance
# battle), joins it once it plays and plays a round; a dance-off under way is saved, then, once the
# short tournament is over, the standings board that opens 25 seconds after its end. Each is taken in
# landscape and, with the window turned upright, in portrait. The program is driven from outside with
# xdotool (the window is 1280 × 720 when the clicks land) and the pictures are taken with
# ImageMagick's import; what happens in the game is read from the program's log.
#
#   xvfb-run -a -s "-screen 0 1920x1080x24" docs/screenshots/take-dance.sh [OUT_DIR]
#
# It takes about five minutes: the first tournament starts two minutes after the house opens and
# plays for two.
set -euo pipefail

source "$(dirname "$0")/lib.sh"
wait_tries=1600
start \
    --House:Service:tournament:featured_game=29292905 --House:Service:tournament:number_games=3 \
    --House:Service:tournament:play_minutes=2

# Log in with LuckyLiz and register for the first tournament (the new-session warning, the rules).
log_in
wait_log "TO CREATE: " 2
sleep 1
register_first

# Join once it plays, and play a round: the opponent grows onto the stage and the first dancer dances.
join_first
sleep 2
click 640 632
wait_log "Start Dance"
sleep 3
shots dance-off 1

# The tournament ends; its standings board opens 25 seconds later.
wait_log "StandingsDisplayController :: showing the standings"
sleep 2
shots standings
echo "all pictures saved in $out"

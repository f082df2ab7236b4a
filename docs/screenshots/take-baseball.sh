#!/usr/bin/env bash
# Takes the README's baseball screenshots from the running program: a guest logs in with a demo
# account, registers for the venue's first tournament (the baseball game, featured for this run)
# and plays its three rounds; along the way an at-bat, the result scoreboard, the chat switched
# on beside the field and the derby boards after the last round are saved, each in landscape
# and, with the window turned upright, in portrait. The program is driven from outside with
# xdotool (the window is 1280 × 720 when the clicks land) and the pictures are taken with
# ImageMagick's import; what happens in the game is read from the program's log.
#
#   xvfb-run -a -s "-screen 0 1920x1080x24" docs/screenshots/take-baseball.sh [OUT_DIR]
#
# It takes about four minutes: the house's timetable starts the first tournament two minutes
# after the house opens.
set -euo pipefail

source "$(dirname "$0")/lib.sh"
start \
    --House:Service:tournament:number_games=3 --House:Service:tournament:featured_game=29292906

# Log in with LuckyLiz, register for the first tournament (the new-session warning, the rules) and join once it plays.
log_in
wait_log "TO CREATE: " 2
sleep 1
register_first
join_first
sleep 3

# Each round: play, then the pitch starts once the round's players are known ($pitched: when).
pitched=0
pitch() {
    local before
    before=$(lines "Playball :: round points")
    click 640 634
    wait_log "Playball :: round points" $((before + 1))
    pitched=$(date +%s.%N)
}
# Sleeps until $1 seconds after the pitch.
at() { sleep "$(awk -v t="$1" -v p="$pitched" -v n="$(date +%s.%N)" 'BEGIN { d = p + t - n; print (d > 0 ? d : 0) }')"; }
upright() { xdotool windowsize "$window" 540 960; }
across() { xdotool windowsize "$window" 1280 720; }
# The bat meets the ball about 1.6 s into the pitch; the scoreboard is up from 6 s to 11 s.
pitch; at 1.7; save at-bat; upright; sleep 1.5; save at-bat-portrait; across
at 7; save scoreboard; echo "saved at-bat, scoreboard"
wait_log "round shown, " 1; sleep 1
click 1208 682; sleep 1.5
shots chat-toggled 1.5
click 1208 682; sleep 1
pitch; upright; at 7.8; save scoreboard-portrait; across; echo "saved scoreboard-portrait"
wait_log "round shown, " 2; sleep 1
pitch
wait_log "UPDATING TEXT:  SESSION LEADERBOARD"; sleep 2
shots derby-board 2
echo "all pictures saved in $out"

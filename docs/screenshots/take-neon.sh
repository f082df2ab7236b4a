#!/usr/bin/env bash
# Takes the README's screenshots of the bingo symbol screen and the pull-tab screen from the
# running program: a guest logs in with a demo account, registers for the house's first
# tournament (the bingo symbol game, by the house options below), opens it once it plays and
# plays a round, whose free spins are shot in landscape and the next round's in portrait; then back
# in the lobby the pull-tab sign opens the pull-tab game, the guest cashes in and plays tickets
# until one wins, shot in landscape and portrait. Driven from outside with xdotool (the window is
# 1280 × 720 when the clicks land), pictures taken with ImageMagick's import, the program's log
# read for what happened.
#
#   xvfb-run -a -s "-screen 0 1920x1080x24" docs/screenshots/take-neon.sh [OUT_DIR]
#
# It takes about two minutes: the first tournament plays a minute after the house opens.
set -euo pipefail

source "$(dirname "$0")/lib.sh"
start \
    --House:Service:tournament:featured_game=29292907 --House:Service:tournament:free_games_odds=1 \
    --House:Service:tournament:enroll_minutes=1

# Log in with LuckyLiz and register for the first tournament (the new-session warning, the rules).
log_in
wait_log "TO CREATE: " 1
sleep 1
register_first

# The bingo symbol screen opens on the session's tournament and device: connect, then a round.
wait_log "TournamentList :: PLAYING :: "
sleep 2
click 690 330
wait_log " :: clicked :: " 2
sleep 2
click 157 628
wait_log "TournamentComms::Connect"
sleep 2
click 340 628
wait_log "Free Games!!" 1
# Inside the first free spin.
sleep 1.5
save glimbo-free-spin
xdotool windowsize "$window" 540 960; xdotool windowmove "$window" 0 0
sleep 5
click 270 902
wait_log "Free Games!!" 2
sleep 1.5
save glimbo-free-spin-portrait
sleep 6
xdotool windowsize "$window" 1280 720; xdotool windowmove "$window" 0 0
sleep 1

# Back in the lobby, the pull-tab sign; cash in, then tickets until one wins.
click 86 40
wait_log "Manufacturer received" 3
sleep 3
click 420 125
wait_log "NeonStripGameController :: game information"
sleep 1
click 505 642; sleep 2
won=0
for ticket in $(seq 60); do
    before=$(lines "NeonStripGameController :: ticket: ")
    click 775 642
    wait_log "NeonStripGameController :: ticket: " $((before + 1))
    last=$(grep -- "NeonStripGameController :: ticket: " "$log" | tail -1)
    if [[ $last =~ \"balance\":\[([0-9]+),([0-9]+),([0-9]+)\] ]] && [ "${BASH_REMATCH[3]}" -gt "${BASH_REMATCH[2]}" ]; then won=1; break; fi
    sleep 0.8
done
[ $won = 1 ] || { echo "no winning ticket in 60"; exit 3; }
sleep 1
save pulltab-win
xdotool windowsize "$window" 540 960; xdotool windowmove "$window" 0 0
sleep 1.5
save pulltab-win-portrait
echo "all pictures saved in $out"

#!/usr/bin/env bash
# Takes the README's journey game screenshots from the running program: a guest logs in with a
# demo account, registers for the venue's first tournament (the journey game here), joins it once
# it plays and plays its rounds. Saved along the way, each in landscape and, with the window turned
# upright, in portrait: the journey game after a few plays (the traveller along the trail, the
# shared puzzle board filling) and the puzzle board zoomed over the reels during a roll, about half
# of it uncovered. The house is told to start with the journey game, to make every other spin a
# bonus chance and to let its players uncover four pieces early. The program is driven with
# xdotool and the pictures are taken with ImageMagick's import, as in take-tournament.sh.
#
#   xvfb-run -a -s "-screen 0 1920x1080x24" docs/screenshots/take-journey.sh [OUT_DIR]
#
# It takes about five minutes: the first tournament starts two minutes after the house opens.
set -euo pipefail

source "$(dirname "$0")/lib.sh"
start \
    --House:Service:tournament:featured_game=29292904 --House:Service:tournament:number_games=8 \
    --House:Service:tournament:bonus_odds=2 --House:Service:tournament:free_games_odds=0 \
    --House:Service:promo:puzzle_bot_seconds=10 --House:Service:promo:puzzle_bot_pieces=4

# Log in with LuckyLiz.
log_in

# The lobby: register for the first tournament (the new-session warning, the rules).
wait_log "TO CREATE: " 2
sleep 1
register_first

# Join once it plays.
join_first
sleep 2

# Presses play until the round is asked for (play stays off while a roll of the puzzle is under way).
press_play() {
    local pressed
    pressed=$(lines "#### ROUND PRESSED ####")
    for _ in $(seq 90); do
        click 640 632
        sleep 1
        [ "$(lines "#### ROUND PRESSED ####")" -gt "$pressed" ] && return 0
    done
    echo "play did not come back"; exit 1
}

need_game=1 need_puzzle=1
# The number of pieces the last puzzle report listed.
found() { grep -- "PuzzleComms::GetPuzzleReport:: " "$log" | tail -1 | grep -o '"piece_name"' | wc -l; }

for play in $(seq 8); do
    shown=$(lines "round shown, ")
    rolls=$(lines "PuzzleComms::MakeNewPieceRollRequest:: ")
    allowed=$(lines "MakeBonusRequest :: 1")
    press_play
    wait_log "round shown, " $((shown + 1))
    if [ "$(lines "MakeBonusRequest :: 1")" -gt "$allowed" ]; then
        # A permitted bonus rolls once any roulette for another player's piece is over: the board
        # zooms over the reels. The picture is taken once about half the board is open.
        if [ $need_puzzle = 1 ] && [ "$(found)" -ge 4 ]; then
            wait_log "PuzzleComms::MakeNewPieceRollRequest:: " $((rolls + 1))
            sleep 2; shots puzzle-board 1; need_puzzle=0
        fi
    elif [ $play -ge 3 ] && [ $need_game = 1 ]; then
        sleep 2; shots journey; need_game=0
    fi
done

missing=""
[ $need_game = 1 ] && missing+=" journey"
[ $need_puzzle = 1 ] && missing+=" puzzle-board"
if [ -n "$missing" ]; then echo "not taken this run:$missing"; exit 3; fi
echo "all pictures saved in $out"

#!/usr/bin/env bash
# Takes the README's tournament screenshots from the running program: a guest logs in with a demo
# account, registers for the venue's next two tournaments, joins the fishing tournament once it
# plays and plays all of its rounds; along the way the lobby with its countdowns, a spin with a
# win line, a free-play notice, the bingo board open and the winners panel are saved, each in
# landscape and, with the window turned upright, in portrait. The program is driven from outside
# with xdotool (the window is 1280 × 720 when the clicks land) and the pictures are taken with
# ImageMagick's import; what happens in the game is read from the program's log.
#
#   xvfb-run -a -s "-screen 0 1920x1080x24" docs/screenshots/take-tournament.sh [OUT_DIR]
#
# It takes about five minutes: the house's timetable starts the first fishing tournament two
# minutes after the house opens. A spin's free games and win lines are the house's draw, so a run
# may end without one of the pictures; it says which, and another run will find it.
set -euo pipefail

source "$(dirname "$0")/lib.sh"
start \
    --House:Service:tournament:number_games=8 --House:Service:tournament:free_games_odds=3

# Log in with LuckyLiz.
log_in

# The lobby: register for the fishing tournament (the new-session warning, the rules) and the next one.
wait_log "TO CREATE: " 2
sleep 1
register_first
click 675 446; wait_log "ProcessTournamentRegisterResponse" 2; sleep 1
# Once a few lines are in the chat.
for _ in $(seq 120); do [ "$(lines "Chat-Controller :: AddChat")" -ge 3 ] && break; sleep 0.5; done
shots lobby

# Join once it plays.
join_first
sleep 2

need_line=1 need_free=1 need_bingo=1
for play in $(seq 8); do
    finished=$(lines '^.*CoreComms:: .*"status":"finished"')
    shown=$(lines "round shown, ")
    click 640 632
    wait_log '^.*CoreComms:: .*"status":"finished"' $((finished + 1))
    reply=$(grep -- '^.*CoreComms:: .*"status":"finished"' "$log" | tail -1)
    if grep -q '"freeGames":\[{' <<<"$reply"; then free=1; else free=0; fi
    if [ $free = 1 ] && [ $need_free = 1 ]; then
        # The free-play notice shows from five seconds after the round (the reveal, the spin's wins) for five seconds.
        sleep 6; shots freeplay-notice 1; need_free=0
    fi
    wait_log "round shown, " $((shown + 1))
    # The last play's wins give way to the winners panel at once.
    if [ $play -lt 8 ] && [ $free = 0 ] && [ $need_line = 1 ] && grep -q '"mode":"left"' <<<"$reply"; then
        # Each win shows for 0.75 s, then 0.75 s of gap, in turn: shoot inside the first win's second showing.
        wins=$(grep -o '"lineIndex"' <<<"$reply" | wc -l)
        sleep "$(awk "BEGIN { print 1.5 * $wins + 0.2 }")"
        save spin-win-line
        xdotool windowsize "$window" 540 960
        sleep "$(awk "BEGIN { print 3 * $wins - 0.2 }")"
        save spin-win-line-portrait
        xdotool windowsize "$window" 1280 720
        sleep 1
        echo "saved spin-win-line"
        need_line=0
    elif [ $play -lt 8 ] && [ $need_bingo = 1 ] && [ $play -ge 2 ]; then
        # The board's tab at the left edge; its draw is the last round's.
        click 22 400; sleep 1.5
        save bingo-board
        xdotool windowsize "$window" 540 960
        sleep 1.5
        save bingo-board-portrait
        xdotool windowsize "$window" 1280 720
        sleep 1
        echo "saved bingo-board"
        click 445 400; sleep 1
        need_bingo=0
    fi
    sleep 1
done

# All plays used: the winners panel.
sleep 3
shots winners

missing=""
[ $need_line = 1 ] && missing+=" spin-win-line"
[ $need_free = 1 ] && missing+=" freeplay-notice"
[ $need_bingo = 1 ] && missing+=" bingo-board"
if [ -n "$missing" ]; then echo "not taken this run:$missing"; exit 3; fi
echo "all pictures saved in $out"

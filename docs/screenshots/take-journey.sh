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

out=${1:-docs/screenshots}
data=$(mktemp -d)
log=$data/velto.log
mkdir -p "$out"
: "${DISPLAY:?run it under xvfb-run (see the first lines)}"

dotnet build src/Velto.Desktop -v q -nologo >/dev/null
dotnet src/Velto.Desktop/bin/Debug/net10.0/Velto.Desktop.dll --data-dir "$data" --House:AnyFreePort=true \
    --House:Service:tournament:featured_game=29292904 --House:Service:tournament:number_games=8 \
    --House:Service:tournament:bonus_odds=2 --House:Service:tournament:free_games_odds=0 \
    --House:Service:promo:puzzle_bot_seconds=10 --House:Service:promo:puzzle_bot_pieces=4 >"$data/out.txt" 2>&1 &
app=$!
trap 'kill $app 2>/dev/null || true; wait $app 2>/dev/null || true; rm -rf "$data"' EXIT

window=""
for _ in $(seq 100); do
    window=$(xdotool search --name '^VeltoTV$' 2>/dev/null | head -1 || true)
    [ -n "$window" ] && break
    sleep 0.2
done
[ -n "$window" ] || { echo "the window did not appear"; exit 1; }
xdotool windowmove "$window" 0 0
sleep 3

click() { xdotool mousemove --window "$window" "$1" "$2" mousedown 1 sleep 0.15 mouseup 1; }
lines() { grep -c -- "$1" "$log" 2>/dev/null || true; }
wait_log() {
    local want=${2:-1}
    for _ in $(seq 1200); do
        [ "$(lines "$1")" -ge "$want" ] && return 0
        sleep 0.25
    done
    echo "gave up waiting for '$1' in the log"; exit 1
}
save() { import -window "$window" png:- | convert - -strip -dither FloydSteinberg -colors 256 "PNG8:$out/$1.png"; }
# Saves NAME.png, then NAME-portrait.png after a turn upright and $2 more seconds (default 1.5).
shots() {
    save "$1"
    xdotool windowsize "$window" 540 960
    sleep "${2:-1.5}"
    save "$1-portrait"
    xdotool windowsize "$window" 1280 720
    sleep 1
    echo "saved $1"
}

# Log in with LuckyLiz.
xdotool windowfocus "$window"
click 640 388; sleep 0.3; xdotool type --delay 60 "demo2@velto.tv"
click 640 454; sleep 0.3; xdotool type --delay 60 "bingo-night"
xdotool key Return

# The lobby: register for the first tournament (the new-session warning, the rules).
wait_log "TO CREATE: " 2
sleep 1
click 670 330; wait_log "RegisterHandler :: "; sleep 1.5
click 785 487; sleep 2
click 765 607; wait_log "ProcessTournamentRegisterResponse" 1; sleep 1

# Join once it plays.
wait_log "TournamentList :: PLAYING :: "
sleep 2
click 690 330
wait_log "HAS PLAYED: "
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

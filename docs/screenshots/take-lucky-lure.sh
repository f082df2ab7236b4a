#!/usr/bin/env bash
# Takes the README's lucky-lure screenshots from the running program: the kiosk lobby of the
# venue (setting Venue:Lobby=venue) with the lure game featured; a new player saves a name and
# e-mail and signs up, the lobby checks the location and registers them for the next tournament,
# a Lucky Lure one, and opens the lure choice with the first update of the tournament; a lure is
# tapped and the popup saved in landscape and portrait. Driven
# from outside with xdotool (the window is 1280 × 720 when the clicks land), pictures taken with
# ImageMagick's import.
#
#   xvfb-run -a -s "-screen 0 1920x1080x24" docs/screenshots/take-lucky-lure.sh [OUT_DIR]
set -euo pipefail

source "$(dirname "$0")/lib.sh"
start \
    --Venue:Lobby=venue --StartScene=Lobby --House:Service:tournament:featured_game=29292902

# The new-player popup opens with the lobby; once the tournaments are listed, fill it in and save.
wait_log "tournament_info"
sleep 3
xdotool windowfocus "$window"
click 707 262; sleep 0.3; xdotool type --delay 60 "Erik"
click 707 338; sleep 0.3; xdotool type --delay 60 "erik@velto.test"
click 755 518
sleep 4
# Sign up on the attract display: the location check (a few seconds), the registration for the
# Lucky Lure tournament, then its first update opens the lure choice.
updates=$(lines "TournamentComms::Update")
click 930 452
wait_log "/tournament/register/"
wait_log "TournamentComms::Update" $((updates + 1))
sleep 3
# The green popper, the middle lure.
click 640 366
sleep 1
save lure-choice
xdotool windowsize "$window" 540 960
sleep 1.5
save lure-choice-portrait
echo "saved lure-choice in $out"

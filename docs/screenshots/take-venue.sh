#!/usr/bin/env bash
# Takes the README's venue-device screenshots from the running program, started as a venue
# kiosk (the venue lobby as "Lobby"): a guest types a name and an e-mail into the new-player
# popup, the attract display counts down to the next tournament, the guest signs up for the
# lucky-lure tournament (the house's first lane plays it), picks a lure in the popup that opens,
# and the list shows the registered tournament; then the staff open the settings with the PIN and look at the
# Connection page and the pre-flight page. Each picture in landscape and, with the window turned
# upright, in portrait. The program is driven from outside with xdotool (the window is 1280 × 720
# when the clicks land) and the pictures are taken with ImageMagick's import.
#
#   xvfb-run -a -s "-screen 0 1920x1080x24" docs/screenshots/take-venue.sh [OUT_DIR]
set -euo pipefail

source "$(dirname "$0")/lib.sh"
start \
    --Venue:Lobby=venue --StartScene=Lobby --House:Service:tournament:featured_game=29292902

xdotool windowfocus "$window"
# The new-player popup of a fresh device, the venue already filled in from the next tournament.
wait_log "TournamentComms::Connect"
sleep 3
click 708 262; sleep 0.3; xdotool type --delay 60 "JoTheGuest"
click 708 338; sleep 0.3; xdotool type --delay 60 "jo@velto.tv"
sleep 1
shots venue-new-player

# Saved: the attract display with the countdown to the next tournament and the sign-up.
click 755 518; sleep 2
shots venue-attract 2

# Signed up for the lucky-lure tournament: its lure choice opens over the list; a lure is picked.
click 930 452
wait_log "TournamentComms::Update"
sleep 3
click 640 366; sleep 0.5
shots venue-list-lure 2
# Done: the list with the registered tournament, its players and the next game's pictures.
click 640 642; sleep 1
shots venue-list 2

# The staff settings: the PIN pad (2468, the default PIN), then the Connection page and the pre-flight page.
click 1210 60; sleep 1
for key in "640 276" "536 352" "744 352" "640 428"; do click $key; sleep 0.3; done
shots venue-pin
click 720 608; sleep 1
click 640 84; sleep 1
shots venue-settings
click 835 84; sleep 5
# The chat-filter tester with a line the venue's rules ban.
click 400 578; sleep 0.3; xdotool type --delay 40 "pay me on venmo tonight"
click 1031 578; sleep 1
shots venue-preflight 4
echo "all pictures saved in $out"

#!/usr/bin/env bash
# Takes the README's pictures of the venue's TV from the running program: a guest logs in with a
# demo account and the lobby shows the house's channel; the venue host makes the guest live on the
# host's page (/host/ of the call service, here with curl), the guest presses the camera button
# and joins the host's call, hangs up and plays in the fishing tournament once it starts (the game
# with its TV area). A second run, without the channel, shows the lobby with the slideshow. Each
# picture is taken in landscape and, with the window turned upright, in portrait. The program is
# driven with xdotool (the window is 1280 × 720 when the clicks land) and the pictures are taken
# with ImageMagick's import.
#
#   xvfb-run -a -s "-screen 0 1920x1080x24" docs/screenshots/take-media.sh [OUT_DIR]
#
# It takes about four minutes (the first fishing tournament starts two minutes after the house
# opens) and needs ffmpeg for the channel.
set -euo pipefail

source "$(dirname "$0")/lib.sh"

# Starts the program (a fresh data folder each run) with the extra arguments and waits for its window.
runs=0
start() {
    runs=$((runs + 1))
    : >"$log"
    dotnet src/Velto.Desktop/bin/Debug/net10.0/Velto.Desktop.dll --data-dir "$data/app$runs" --House:AnyFreePort=true "$@" >"$log" 2>&1 &
    app=$!
    find_window
}
# Logs in with LuckyLiz and waits for the lobby's list.
login() {
    log_in
    wait_log "TO CREATE: "
}
stop() { kill $app 2>/dev/null || true; wait $app 2>/dev/null || true; app=""; sleep 1; }

start
call=$(grep -o 'call http://127\.0\.0\.1:[0-9]*' "$log" | head -1 | cut -d' ' -f2)
[ -n "$call" ] || { echo "no call service in the house's start line"; exit 1; }

login
wait_log "stream event Started"
sleep 4
shots lobby-tv

# The host makes LuckyLiz live; the camera button comes at the TV's lower left corner.
curl -sf -u "operator:velto-host" -H "X-Velto-Host: 1" -H "Content-Type: application/json" \
    -d '{"email":"demo2@velto.tv","live":true}' "$call/host/live" >/dev/null
wait_log "CAMERA BUTTON ENABLED"
sleep 1
click 524 172
wait_log "VideoCall :: in the channel as"
# The host's list says live within 7 s: the menu offers the call above the button.
sleep 9
click 590 63
sleep 3
shots call-with-host 3

# Hang up (the host takes the player out again), register for the fishing tournament (the
# new-session warning, the rules) and play in it once it plays.
click 850 556; sleep 1
curl -sf -u "operator:velto-host" -H "X-Velto-Host: 1" -H "Content-Type: application/json" \
    -d '{"email":"demo2@velto.tv","live":false}' "$call/host/live" >/dev/null
register_first
join_first
sleep 6
shots game-tv 2
stop

# The channel off (the house without its stream service): the slideshow fills the lobby's TV.
start --House:Disabled:0=stream
login
sleep 10
shots lobby-slideshow 2
stop
echo "all pictures saved in $out"

#!/usr/bin/env bash
# Takes the README's location verdict screenshots from the running program, "Check my location"
# pressed on the start screen (the house's venue state is Michigan): the warning for a device in
# Columbus, Ohio (landscape only); the verdict 2 km south of the Michigan line in Ohio with the
# state found, its accuracy and the distance to the line; then a venue kiosk half a kilometre
# inside Michigan, where a guest's sign-up is refused with the verdict under the button. The last
# two in landscape and, with the window turned upright, in portrait. Driven with xdotool and
# taken with ImageMagick's import, as in take-tournament.sh.
#
#   xvfb-run -a -s "-screen 0 1920x1080x24" docs/screenshots/take-location.sh [OUT_DIR]
set -euo pipefail

source "$(dirname "$0")/lib.sh"

# Columbus, well inside Ohio: the plain warning (landscape only).
start --Location:Latitude=39.9612 --Location:Longitude=-82.9988
xdotool windowfocus "$window"
wait_log "AppStartChecks :: version"
sleep 1
click 515 621
wait_log "Location check INVALID LOCATION"
sleep 1.5
save location-warning
kill "$app"; wait "$app" 2>/dev/null || true

start --Location:Latitude=41.699 --Location:Longitude=-84.0

xdotool windowfocus "$window"
wait_log "AppStartChecks :: version"
sleep 1
click 515 621
wait_log "Location check INVALID LOCATION"
sleep 1.5
shots location-verdict
kill "$app"; wait "$app" 2>/dev/null || true

# The kiosk opened straight on its lobby: a guest typed in, then SIGN UP.
start --Venue:Lobby=venue --StartScene=Lobby --Location:Latitude=41.7215 --Location:Longitude=-84.0
xdotool windowfocus "$window"
wait_log "TournamentComms::Connect"
sleep 3
click 708 262; sleep 0.3; xdotool type --delay 60 "JoTheGuest"
click 708 338; sleep 0.3; xdotool type --delay 60 "jo@velto.tv"
sleep 1
click 755 518; sleep 2
click 930 452
wait_log "CheckLocation :: outside"
sleep 1
shots venue-location-refused 2
echo "all pictures saved in $out"

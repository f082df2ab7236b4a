#!/usr/bin/env bash
# Takes the README's location verdict screenshots from the running program: the device 2 km
# south of the Michigan line in Ohio (the house's venue state is Michigan), "Check my location"
# pressed on the start screen, and the verdict with the state found, its accuracy and the distance
# to the line; in landscape and, with the window turned upright, in portrait. Driven with xdotool
# and taken with ImageMagick's import, as in take-tournament.sh.
#
#   xvfb-run -a -s "-screen 0 1920x1080x24" docs/screenshots/take-location.sh [OUT_DIR]
set -euo pipefail

source "$(dirname "$0")/lib.sh"
start --Location:Latitude=41.699 --Location:Longitude=-84.0

xdotool windowfocus "$window"
wait_log "AppStartChecks :: version"
sleep 1
click 515 621
wait_log "Location check INVALID LOCATION"
sleep 1.5
shots location-verdict
echo "all pictures saved in $out"

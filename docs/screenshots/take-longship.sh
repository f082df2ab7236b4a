#!/usr/bin/env bash
# Takes the README's norse game screenshots from the running program: a guest logs in with a demo
# account, registers for the venue's first Longship Loot tournament (the house is told to feature
# the norse game and to award free games on every spin), joins it once it plays and presses play;
# the free-play board with the bonus word lit along its line, the pick bonus's four runestones
# and, once the free plays are over, the norse board with the spin's symbols on their shields are
# saved, each in landscape and, with the window turned upright, in portrait; the win celebration
# after a pick in landscape. Driven from outside
# with xdotool (the window is 1280 × 720 when the clicks land), pictures taken with ImageMagick's
# import; what happens in the game is read from the program's log.
#
#   xvfb-run -a -s "-screen 0 1920x1080x24" docs/screenshots/take-longship.sh [OUT_DIR]
#
# It takes about four minutes: the norse tournament starts two minutes after the house opens.
set -euo pipefail

source "$(dirname "$0")/lib.sh"
start \
    --House:Service:tournament:featured_game=29292903 --House:Service:tournament:free_games_odds=1 \
    --House:Service:tournament:number_games=3

# Log in with LuckyLiz and register for the norse tournament, the first in the list.
log_in
wait_log "TO CREATE: " 2
sleep 1
register_first

# Join once it plays; the opening board is revealed on the shields.
join_first
sleep 3

# The first play; its free games are announced after the spin's symbols are revealed.
click 640 632
wait_log '^.*CoreComms:: .*"status":"finished"'

# Each free game is announced by the log as it starts; a winning one lights its word after about
# three and a half seconds and opens the pick bonus after about eight and a half.
reply=$(grep -- '^.*CoreComms:: .*"status":"finished"' "$log" | tail -1)
first_win=$(python3 - "$reply" <<'PY'
import json, sys
text = sys.argv[1]
spin = json.loads(text[text.index("{"):])["answer"][0]["bingo"]["round_result"]["cards"][0]["result"]["slot"]["spin"]
print(next((i + 1 for i, f in enumerate(spin["freeGames"]) if f["matches"]), 0))
PY
)
[ "$first_win" -gt 0 ] || { echo "no free game of this spin spells the word; another run will find one"; exit 3; }
wait_log "SHOWING SPIN PLAY" "$first_win"
sleep 3.6
shots longship-word 0.8
sleep 3
shots longship-pick
# Pick the third runestone, and the win celebration shows the free game's points.
click 700 372
wait_log "COMPLETE WITH VARN PICKEM"
sleep 3.6
save longship-loot-won
# Every later winning free game waits for its pick too; after the last the board shows the spin again.
while [ "$(lines "round shown, ")" -lt 1 ]; do
    click 700 372
    sleep 3
done
sleep 2
shots longship-board
echo "all pictures saved in $out"

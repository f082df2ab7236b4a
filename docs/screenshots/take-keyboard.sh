#!/usr/bin/env bash
# Takes the README's pictures of playing without a mouse from the running program: a guest logs in,
# registers for the fishing tournament, joins it and reaches its play button with key presses only
# (Tab, Shift+Tab, Enter, End; xdotool sends them to the window). The focus ring is saved on the
# play button and on the game menu opened from the keyboard, in landscape and portrait.
#
#   xvfb-run -a -s "-screen 0 1920x1080x24" docs/screenshots/take-keyboard.sh [OUT_DIR]
#
# It takes up to ten minutes: it waits for the next fishing tournament of the house's timetable
# to start.
set -euo pipefail

source "$(dirname "$0")/lib.sh"
start

key() { xdotool key --window "$window" --delay 120 "$@"; sleep 0.4; }

# Log in with LuckyLiz: the e-mail field is the first stop, the password the second; Enter logs in.
xdotool windowfocus "$window"
key Tab; xdotool type --delay 60 "demo2@velto.tv"
key Tab; xdotool type --delay 60 "bingo-night"
key Return

# The lobby: Shift+Tab goes round from the end of the reading order, the chat's SEND and its field,
# to the list's last item, then Up to the first fishing tournament still enrolling; its place in
# the list is read from the log. Enter registers; the new-session warning takes the keyboard on its
# first button (Cancel): Tab to Continue. The rules come next: End reads them to their end,
# Shift+Tab goes round to ACCEPT, the last button.
wait_log "TournamentList :: NOT_ENROLLED :: "
sleep 2
place=$(python3 - "$log" <<'PY'
import re, sys
text = open(sys.argv[1], encoding="utf-8").read()
# The list shows the tournaments still enrolling, by their start (the house numbers them in that order).
shown = []
for line in text.splitlines():
    m = re.search(r"TournamentList :: NOT_ENROLLED :: (\d+) :: (\w+)", line)
    if not m: continue
    if m.group(1) in shown: break
    if m.group(2) == "ENROLLING": shown.append(m.group(1))
shown.sort(key=int)
games = {}
for m in re.finditer(r'"id_tournament":(\d+),[^{}]*?"game_id":"(\d+)"', text):
    games.setdefault(m.group(1), m.group(2))
for i, t in enumerate(shown):
    if games.get(t) == "29292901":
        print(len(shown) - 1 - i, t)
        break
PY
)
[ -n "$place" ] || { echo "no fishing tournament enrolling in the list"; exit 1; }
read -r up id <<<"$place"
for _ in $(seq 3); do key shift+Tab; done
for _ in $(seq "$up"); do key Up; done
checks=$(lines "VersionCheck :: ProcessResponse")
key Return
wait_log "VersionCheck :: ProcessResponse" $((checks + 1))
sleep 1.5
key Tab; key Return
sleep 2
key End; key shift+Tab; key Return
wait_log "ProcessTournamentRegisterResponse" 1
sleep 1

# The focus went back to the tournament's item; Enter joins once it plays.
wait_tries=2400 wait_log "TournamentList :: .* :: $id :: PLAYING"
sleep 2
key Return
wait_log "HAS PLAYED: "
sleep 3

# The game: Shift+Tab goes round from the end of the reading order, the CHAT button at the bottom
# right, to the play button beside it.
for _ in $(seq 2); do key shift+Tab; done
sleep 0.5
shots keyboard-play

# On past CHAT round to the menu button at the top, Enter: the menu holds the keyboard.
for _ in $(seq 2); do key Tab; done
key Return
sleep 0.8
shots keyboard-menu
key Escape
echo "all pictures saved in $out"

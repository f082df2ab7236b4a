# What the take-*.sh scripts share. Each one sources it after `set -euo pipefail`, passing its own
# arguments: $1 is the folder the pictures go to (default docs/screenshots). The program is built,
# its data folder is a fresh temporary one (removed at the end with the program stopped), and its
# log is $log. Run the scripts from the repository's root under Xvfb (see each script's first lines).

out=${1:-docs/screenshots}
data=$(mktemp -d)
log=$data/velto.log
mkdir -p "$out"
: "${DISPLAY:?run it under xvfb-run (see the first lines)}"

dotnet build src/Velto.Desktop -v q -nologo >/dev/null
app=""
trap '[ -n "$app" ] && { kill $app 2>/dev/null || true; wait $app 2>/dev/null || true; }; rm -rf "$data"' EXIT

# Starts the program on the embedded house (on free ports) with the extra arguments, and waits for its window.
start() {
    dotnet src/Velto.Desktop/bin/Debug/net10.0/Velto.Desktop.dll --data-dir "$data" --House:AnyFreePort=true "$@" >"$data/out.txt" 2>&1 &
    app=$!
    find_window
}

# Waits for the program's window and puts it in the screen's top left corner, where the clicks land.
find_window() {
    window=""
    for _ in $(seq 100); do
        window=$(xdotool search --name '^VeltoTV$' 2>/dev/null | head -1 || true)
        [ -n "$window" ] && break
        sleep 0.2
    done
    [ -n "$window" ] || { echo "the window did not appear"; exit 1; }
    xdotool windowmove "$window" 0 0
    sleep 3
}

# A press held over a few frames at (x, y) of the 1280 × 720 window.
click() { xdotool mousemove --window "$window" "$1" "$2" mousedown 1 sleep 0.15 mouseup 1; }
# How many lines of the log match the pattern.
lines() { grep -c -- "$1" "$log" 2>/dev/null || true; }
# Waits until the log has a line matching the pattern ($2 lines of it, by default one), for at most
# $wait_tries quarter seconds (default 1200: five minutes).
wait_log() {
    local want=${2:-1}
    for _ in $(seq "${wait_tries:-1200}"); do
        [ "$(lines "$1")" -ge "$want" ] && return 0
        sleep 0.25
    done
    echo "gave up waiting for '$1' in the log"; exit 1
}
# Saves the window as $out/NAME.png in 256 colours (dithered; a third smaller, the same to the eye).
# The window goes back to the screen's top left first: during a tournament's run it is found moved
# down, and import leaves out the part of it past the screen's lower edge.
save() {
    xdotool windowmove "$window" 0 0
    sleep 0.3
    import -window "$window" png:- | convert - -strip -dither FloydSteinberg -colors 256 "PNG8:$out/$1.png"
}
# Saves NAME.png and NAME-portrait.png: the portrait one after a turn upright and $2 more
# seconds (default 1.5), then the window is turned back.
shots() {
    save "$1"
    xdotool windowsize "$window" 540 960
    # On a busy machine the window takes a while to reach its new size.
    for _ in $(seq 40); do
        xdotool getwindowgeometry --shell "$window" | grep -q '^HEIGHT=960$' && break
        sleep 0.25
    done
    sleep "${2:-1.5}"
    # A picture taken while the window was still settling comes out short: take it again.
    for _ in $(seq 10); do
        save "$1-portrait"
        [ "$(identify -format '%h' "$out/$1-portrait.png")" = 960 ] && break
        sleep 0.5
    done
    xdotool windowsize "$window" 1280 720
    sleep 1
    echo "saved $1"
}
# Taps the lobby's tournament at (x, y) to register for it, and waits until its checks (location,
# then version) have answered: the new-session warning, if any, is open then.
tap_register() {
    local checks
    checks=$(lines "VersionCheck :: ProcessResponse")
    click "$1" "$2"
    wait_log "RegisterHandler :: "
    wait_log "VersionCheck :: ProcessResponse" $((checks + 1))
    sleep 1.5
}
# Logs in on the login screen with a demo account ($1, default LuckyLiz's demo2@velto.tv).
log_in() {
    xdotool windowfocus "$window"
    click 640 388; sleep 0.3; xdotool type --delay 60 "${1:-demo2@velto.tv}"
    click 640 454; sleep 0.3; xdotool type --delay 60 "bingo-night"
    xdotool key Return
}
# Registers for the lobby's first tournament: its tap, the new-session warning's Continue and the
# rules' Accept, and waits for the registration's answer.
register_first() {
    tap_register 670 330
    click 785 487; sleep 2
    click 765 607; wait_log "ProcessTournamentRegisterResponse" 1; sleep 1
}
# Joins the lobby's first tournament once it plays, and waits for the game's first update.
join_first() {
    wait_log "TournamentList :: PLAYING :: "
    sleep 2
    click 690 330
    wait_log "HAS PLAYED: "
}

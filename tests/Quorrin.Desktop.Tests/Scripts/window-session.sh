#!/bin/sh
# A short session with the game's window, as a player's desktop would have it: wait for the window,
# resize and move it, press Esc (which must not quit), then end the session with SIGTERM.
# Usage: window-session.sh LOG COMMAND [ARG...]; prints "alive after Esc" and "exit N".
log=$1
shift
"$@" > "$log" 2>&1 &
pid=$!
wid=$(xdotool search --sync --name '^Quorrin$' | head -n 1)
sleep 1
xdotool windowsize "$wid" 600 1000
xdotool windowmove "$wid" 30 20
sleep 0.5
# A key must stay down for a frame or two to be seen.
xdotool keydown --window "$wid" Escape
sleep 0.1
xdotool keyup --window "$wid" Escape
sleep 0.5
kill -0 "$pid" 2>/dev/null && echo "alive after Esc"
kill -TERM "$pid"
wait "$pid"
echo "exit $?"

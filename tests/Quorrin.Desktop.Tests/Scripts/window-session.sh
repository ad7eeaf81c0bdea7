#!/bin/sh
# A short session with the game's window, as a player's desktop would have it: wait for the window,
# press Esc (which must not quit), resize and move it, then end the session with SIGTERM.
# Usage: window-session.sh LOG COMMAND [ARG...]; prints "alive after Esc" and "exit N".
log=$1
shift
"$@" > "$log" 2>&1 &
pid=$!
wid=$(xdotool search --sync --name '^Quorrin$' | head -n 1)
sleep 1
# A key must stay down for a frame or two to be seen.
xdotool keydown --window "$wid" Escape
sleep 0.1
xdotool keyup --window "$wid" Escape
sleep 0.5
kill -0 "$pid" 2>/dev/null && echo "alive after Esc"
# The player resizes and moves the window while the game is between frames, then the session ends at
# once: the game is held still meanwhile, so it ends with the resize still among its window's events.
kill -STOP "$pid"
xdotool windowsize --sync "$wid" 600 1000
xdotool windowmove --sync "$wid" 30 20
kill -TERM "$pid"
kill -CONT "$pid"
wait "$pid"
echo "exit $?"

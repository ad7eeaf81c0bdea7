#!/bin/sh
# A player's start and end of the game: wait for its window, let it draw a moment, then end it as a
# desktop's session does (SIGTERM), so that it saves its window's placement.
# Usage: open-and-close.sh LOG COMMAND [ARG...]; prints "exit N".
log=$1
shift
"$@" > "$log" 2>&1 &
pid=$!
xdotool search --sync --name '^Quorrin$' > /dev/null
sleep 1
kill -TERM "$pid"
wait "$pid"
echo "exit $?"

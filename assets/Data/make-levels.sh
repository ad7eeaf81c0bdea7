#!/bin/sh
# Regenerates levels.csv: one line per level with the win count of its level band.
cd "$(dirname "$0")" || exit 1
awk 'BEGIN {
    print "id,winCount"
    for (level = 1; level <= 1000; level++) {
        if (level <= 5) target = 10
        else if (level <= 10) target = 12
        else if (level <= 15) target = 15
        else if (level <= 20) target = 18
        else if (level <= 30) target = 20
        else if (level <= 50) target = 25
        else target = 30
        print level "," target
    }
}' > levels.csv

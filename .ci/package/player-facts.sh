#!/usr/bin/env bash
# Fills the archive's README template (argument 2) with what README.md (argument 1) says a player
# needs: the controls table and the data folder, so the two READMEs never tell different things.
# The template's @CONTROLS@ and @DATA@ lines are replaced; everything else is kept as written.
set -euo pipefail
readme="$1"
template="$2"

# The controls table, two lines per action: the action, then its keys, mouse and pad.
controls="$(awk '
  /^\| Action \| Keyboard \| Mouse \| Gamepad \|/ { inside = 1; next }
  inside && /^\|---/ { next }
  inside && !/^\|/ { exit }
  inside {
    n = split($0, cell, "|")
    # The action keeps its remark (what a key does, that a reset asks first); the devices lose theirs.
    for (i = 2; i <= 5; i++) {
      if (i > 2) gsub(/ *\([^)]*\)/, "", cell[i])
      gsub(/`/, "", cell[i]); gsub(/^ +| +$/, "", cell[i])
    }
    line = cell[2] "\n    " cell[3]
    if (cell[4] != "") line = line "; mouse: " cell[4]
    if (cell[5] != "") line = line "; pad: " cell[5]
    print line
  }' "$readme")"
[ -n "$controls" ] || { echo "player-facts.sh: no controls table in $readme" >&2; exit 1; }

# The data folder: the settings file's folder on Linux and on Windows, as README.md gives them.
data="$(tr '\n' ' ' < "$readme" | sed -n 's/.*Settings are saved in \(.*\); a damaged file is kept aside.*/\1/p' \
  | sed 's/`//g; s|/settings\.json||g; s|\\settings\.json||g; s/  */ /g')"
[ -n "$data" ] || { echo "player-facts.sh: no data folder in $readme" >&2; exit 1; }

# Handed over through the environment: awk -v would read the backslash of a Windows path as an escape.
CONTROLS="$controls" DATA="$data" awk '
  $0 == "@CONTROLS@" { print ENVIRON["CONTROLS"]; next }
  { i = index($0, "@DATA@"); if (i > 0) $0 = substr($0, 1, i - 1) ENVIRON["DATA"] substr($0, i + 6); print }' "$template"

#!/usr/bin/env bash
# Start-to-first-frame of one or more launch commands: the wall time from starting the command to the
# game's "First frame shown" log line, median of RUNS runs (7 unless set) after one warm-up run, the launches taking turns (needs a display:
# xvfb-run -a -s "-screen 0 1280x720x24" bench/start-time.sh ...).
#   bench/start-time.sh "published=out/release/sortie-0.1.0-linux-x64/sortie" "dotnet run=dotnet run --project src/Sortie --"
set -euo pipefail
runs=${RUNS:-7}
[ $# -gt 0 ] || { echo "usage: start-time.sh NAME=COMMAND ..." >&2; exit 2; }
[ -n "${DISPLAY:-}" ] || { echo "start-time.sh: no DISPLAY; run it under xvfb-run" >&2; exit 2; }
scratch=$(mktemp -d)
trap 'rm -rf "$scratch"' EXIT

once() {
  local start line
  start=$(date +%s%N)
  # shellcheck disable=SC2086 # the command is words on purpose
  while IFS= read -r line; do
    case $line in *"First frame shown"*) echo $(( ($(date +%s%N) - start) / 1000000 )) ;; esac
  done < <($1 --frames 3 --screenshot "$scratch/shot.png" --data-dir "$scratch/data" 2>&1 >/dev/null)
}

names=() commands=()
for spec in "$@"; do names+=("${spec%%=*}"); commands+=("${spec#*=}"); done
for c in "${commands[@]}"; do once "$c" >/dev/null; done
# Round by round, so a busy spell of the machine falls on every launch alike.
declare -A times
for _ in $(seq "$runs"); do
  for i in "${!commands[@]}"; do times[$i]+="$(once "${commands[$i]}") "; done
done
printf '%-28s %10s %s\n' "launch" "median ms" "(all runs)"
for i in "${!commands[@]}"; do
  # shellcheck disable=SC2086
  median=$(printf '%s\n' ${times[$i]} | sort -n | awk '{a[NR]=$1} END {print (NR % 2) ? a[(NR+1)/2] : int((a[NR/2]+a[NR/2+1])/2)}')
  printf '%-28s %10s (%s)\n' "${names[$i]}" "$median" "${times[$i]% }"
done

#!/usr/bin/env bash
# The window's frame rate under the autopilot, on a graphics preset, on Mesa's software renderer: one line per
# level and preset with the median frame rate, the 1% worst frame, the cores the process may use and its peak
# memory. Starts its own virtual display at 1280x720; LP_NUM_THREADS is 2 unless set. Needs a built game:
#   dotnet build -c Release src/Sortie && bench/window-fps.sh "1 5 10 16" "SOFTWARE LOW MEDIUM"
# VSYNC=0 turns the player's vsync off; STATS_DIR keeps each run's per-second CSV (--stats).
set -euo pipefail
levels=${1:-"1 5 10 16"}
presets=${2:-"SOFTWARE LOW MEDIUM"}
game=${GAME:-"$(dirname "$0")/../src/Sortie/bin/Release/net10.0/sortie"}
export LP_NUM_THREADS=${LP_NUM_THREADS:-2}
scratch=$(mktemp -d)
trap 'rm -rf "$scratch"' EXIT
stats_dir=${STATS_DIR:-$scratch}
mkdir -p "$stats_dir"

# Settings.Shadows, ShadowMapSize, Antialiasing, DrawDistance as the settings screen's presets set them.
preset_values() {
  case $1 in
    SOFTWARE) echo "0 1024 0 250" ;;
    LOW) echo "1 1024 0 400" ;;
    MEDIUM) echo "2 2048 1 1000" ;;
    HIGH) echo "2 4096 1 1500" ;;
    *) echo "window-fps.sh: unknown preset $1" >&2; exit 2 ;;
  esac
}

cores=$(nproc)
printf '%-6s %-9s %10s %12s %6s %9s  %s\n' level preset "median fps" "1% worst ms" cores "peak MB" result
for level in $levels; do
  for preset in $presets; do
    read -r shadows map aa distance <<<"$(preset_values "$preset")"
    data="$scratch/data-$level-$preset"
    mkdir -p "$data"
    printf 'sortie-settings 1\nSettings.Antialiasing=%s\nSettings.DrawDistance=%s\nSettings.GraphicsPreset=%s\nSettings.ShadowMapSize=%s\nSettings.Shadows=%s\nSettings.VSync=%s\nend\n' \
      "$aa" "$distance" "$preset" "$map" "$shadows" "${VSYNC:-1}" >"$data/settings.txt"
    csv="$stats_dir/level$level-$preset.csv"
    set +e
    out=$(xvfb-run -a -s "-screen 0 1280x720x24" /usr/bin/time -f 'peak_kb %M' \
      "$game" --scene GamePlay --level "$level" --autopilot --stats "$csv" --data-dir "$data" 2>&1)
    rc=$?
    set -e
    line=$(grep -o 'median [0-9.]* ms, 1% worst [0-9.]* ms' <<<"$out" | tail -1 || true)
    median=$(awk '{print $2}' <<<"$line")
    worst=$(awk '{print $6}' <<<"$line")
    peak=$(grep -o 'peak_kb [0-9]*' <<<"$out" | awk '{printf "%.0f", $2 / 1024}')
    fps=$(awk -v m="${median:-0}" 'BEGIN { if (m > 0) printf "%.1f", 1000 / m; else print "-" }')
    printf '%-6s %-9s %10s %12s %6s %9s  %s\n' "$level" "$preset" "$fps" "${worst:--}" "$cores" "${peak:--}" \
      "$([ $rc -eq 0 ] && echo won || echo "exit $rc")"
  done
done

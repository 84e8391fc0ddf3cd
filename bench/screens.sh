#!/usr/bin/env bash
# Screenshots of the screens a player sees, taken with a Release build under a private Xvfb, replayed
# exactly (--fixed-step, --seed), so two builds can be compared pixel for pixel:
#   bench/screens.sh take DIR [REPO]   takes them with REPO's build (default: this one) into DIR
#   bench/screens.sh compare A B       counts the pixels that differ, screen by screen, and the largest
#                                      difference in a channel (ImageMagick);
#                                      exits 1 when any differ
# GAME_FLAGS="--Graphics:RedrawChangesOnly=false" takes them with every frame drawn whole, for instance.
set -euo pipefail
cd "$(dirname "$0")/.."
. bench/common.sh
case "${1:-}" in
take)
  out=$(mkdir -p "$2" && cd "$2" && pwd)
  repo=$(cd "${3:-.}" && pwd)
  release_build "$repo/src/Pillfall.Desktop"
  tmp=$(mktemp -d)
  own_display 'rm -rf "$tmp"'
  shoot() { # name first-scene script-lines...
    local name=$1 scene=$2; shift 2
    printf '%s\n' "$@" "screenshot $out/$name.png" quit > "$tmp/$name.script"
    rm -rf "$tmp/data"
    dotnet "$repo/$game_dll" --script "$tmp/$name.script" --fixed-step --seed 7 \
      --data-dir "$tmp/data" --Game:FirstScene="$scene" --Audio:Enabled=false --Database:Url=off ${GAME_FLAGS:-} >/dev/null 2>&1
  }
  shoot home HomeScene "wait 60"
  # From the start: the splash picture held whole over the home screen, then halfway through its fade.
  shoot splash SplashScene "wait 10"
  shoot splash-fade SplashScene "wait 45"
  shoot home-wide HomeScene "wait 10" "resize 900 600" "wait 30"
  shoot game GameScene "wait 150"
  shoot game-moves GameScene "wait 60" "tap Left" "wait 5" "tap Z" "wait 5" "key down Down" "wait 40" "key up Down" "wait 20"
  shoot game-paused GameScene "wait 90" "tap Escape" "wait 30"
  shoot game-wide GameScene "wait 30" "resize 900 600" "wait 60"
  shoot game-lost GameScene "wait 150" "key down Down" "wait 2400" "key up Down" "wait 60"
  shoot levels LevelScene "wait 60"
  shoot level-settings LevelSettingsScene "wait 60"
  shoot leaderboard LeaderboardScene "wait 90"
  shoot settings HomeScene "wait 60" "tap F2" "wait 30"
  shoot help-over-settings HomeScene "wait 60" "tap F2" "wait 10" "tap F1" "wait 30"
  shoot exit-dialog HomeScene "wait 60" "tap Escape" "wait 30"
  shoot settings-in-play GameScene "wait 150" "tap F2" "wait 30"
  ls "$out"
  ;;
compare)
  status=0
  for a in "$2"/*.png; do
    b="$3/$(basename "$a")"
    if [ ! -f "$b" ]; then echo "$(basename "$a"): missing in $3"; status=1; continue; fi
    n=$(compare -metric AE "$a" "$b" null: 2>&1 || true)
    d=$(convert "$a" "$b" -compose difference -composite -format '%[fx:round(maxima*255)]' info:)
    echo "$(basename "$a"): $n pixels differ (largest difference in a channel: $d of 255)"
    [ "$n" = "0" ] || status=1
  done
  exit $status
  ;;
*)
  sed -n '2,6p' "$0"; exit 2 ;;
esac

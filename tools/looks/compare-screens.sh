#!/usr/bin/env bash
# Screenshots of several screens from two builds of the game, each frame moving the game on by
# exactly 1/60 s so both draw the same frames, compared pixel by pixel (by default within the
# looks' tolerance: no channel of any pixel more than 3 levels apart).
# usage: tools/looks/compare-screens.sh BEFORE/Tumblewick.dll AFTER/Tumblewick.dll [TOLERANCE]
# (under a virtual display where there is none: it calls xvfb-run itself)
set -uo pipefail
before=$1 after=$2 tolerance=${3:-3}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
export ALSOFT_DRIVERS=null TUMBLEWICK_FRAME_SECONDS=0.016666666666666666
screens=(
  "intro|--frames 60"
  "stage|--frames 240"
  "launch|--frames 262 --key Space@200+40"
  "settings|--frames 300 --click btn_setting@200"
  "language|--frames 330 --click btn_setting@200 --click btn_language@250"
  "korean|--frames 300 --language Korean --click btn_setting@200"
  "japanese|--frames 240 --language Japanese"
  "hindi|--frames 300 --language Hindi --click btn_setting@200"
)
status=0
for entry in "${screens[@]}"; do
  name=${entry%%|*} args=${entry#*|}
  for side in before after; do
    dll=$before; [ "$side" = after ] && dll=$after
    rm -rf "$work/data"
    # shellcheck disable=SC2086
    timeout 120 xvfb-run -a -s "-screen 0 1280x1280x24" dotnet "$dll" --data "$work/data" --seed 3 $args \
      --screenshot "$work/$name-$side.png" > /dev/null 2>&1
  done
  echo "$name: $(dotnet "$after" compare "$work/$name-before.png" "$work/$name-after.png" "$tolerance")" || true
  dotnet "$after" compare "$work/$name-before.png" "$work/$name-after.png" "$tolerance" > /dev/null || status=1
done
exit $status

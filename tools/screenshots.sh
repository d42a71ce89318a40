#!/usr/bin/env bash
# Pictures of the game for the README: the menu, a level in play, the shop and a level complete,
# and levels 1, 4, 22, 23 and 61 in play (shadows under what they pass), each from the 540x960 window
# under Xvfb (software GL) at the quality a graphics card gets. Play runs on the virtual clock
# (--fixed-dt), so the same frame shows the same moment every time.
#   tools/screenshots.sh [OUT_DIR]      (default docs/screenshots)
set -uo pipefail
cd "$(dirname "$0")/.."
out=${1:-docs/screenshots}
mkdir -p "$out"
scratch=$(mktemp -d)
program=src/Drenvik.Desktop/bin/Release/net10.0/drenvik.dll
for tool in xvfb-run xdotool; do
  command -v $tool >/dev/null 2>&1 || { echo "screenshots: $tool is not installed"; exit 2; }
done
dotnet build -c Release src/Drenvik.Desktop -v q -nologo >"$scratch/build.txt" 2>&1 || { cat "$scratch/build.txt"; exit 2; }

failed=0
shot() { # NAME ARGS... : one window run whose last frame is the picture
  local name=$1; shift
  timeout 300 xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$program" --size 540x960 --quality high --data-dir "$scratch/$name" \
    --screenshot "$out/$name.png" "$@" >"$scratch/$name.txt" 2>&1
  if [ -f "$out/$name.png" ]; then echo "screenshots: $out/$name.png"; else tail -5 "$scratch/$name.txt"; echo "screenshots: $name failed"; failed=1; fi
}

shot menu --frames 90
shot play --autoplay --level 4 --fixed-dt 0.016666667 --frames 650
# Level complete with its offer still open: the autopilot would tap "No, thanks" at once, so the
# screenshot tour's scenario (a won level left alone on its end screen) takes it.
rm -f "$out/complete.png"
DRENVIK_SHOTS="$scratch/tour" timeout 600 xvfb-run -a -s "-screen 0 1280x1024x24" dotnet test tests/Drenvik.Tests \
  --filter "FullyQualifiedName~ScreenshotTour&DisplayName~complete-settled" >"$scratch/complete.txt" 2>&1
cp "$scratch/tour/complete-settled-portrait.png" "$out/complete.png" 2>/dev/null
if [ -f "$out/complete.png" ]; then echo "screenshots: $out/complete.png"; else tail -5 "$scratch/complete.txt"; echo "screenshots: complete failed"; failed=1; fi
shot level1 --autoplay --level 1 --fixed-dt 0.016666667 --frames 400
shot level4 --autoplay --level 4 --fixed-dt 0.016666667 --frames 900
shot level22 --autoplay --level 22 --fixed-dt 0.016666667 --frames 260
shot level23 --autoplay --level 23 --fixed-dt 0.016666667 --frames 500
shot level61 --autoplay --level 61 --fixed-dt 0.016666667 --frames 1100

# The shop opens from the menu's shop button (bottom left), pressed once the menu is up.
cat >"$scratch/shop.sh" <<'INNER'
program=$1; data=$2; png=$3
dotnet "$program" --size 540x960 --quality high --data-dir "$data" --frames 600 --screenshot "$png" &
game=$!
for _ in $(seq 1 100); do
  window=$(xdotool search --name Drenvik 2>/dev/null | head -1)
  [ -n "$window" ] && break
  sleep 0.2
done
sleep 2.5
# Held for a few frames: a press and release within one frame would be lost.
[ -n "${window:-}" ] && xdotool mousemove --window "$window" 74 808 mousedown 1 sleep 0.3 mouseup 1
wait $game
INNER
rm -f "$out/shop.png"
timeout 300 xvfb-run -a -s "-screen 0 1280x1024x24" bash "$scratch/shop.sh" "$program" "$scratch/shop" "$out/shop.png" >"$scratch/shop.txt" 2>&1
if [ -f "$out/shop.png" ]; then echo "screenshots: $out/shop.png"; else tail -5 "$scratch/shop.txt"; echo "screenshots: shop failed"; failed=1; fi
exit $failed

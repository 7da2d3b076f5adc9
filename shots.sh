#!/usr/bin/env bash
# Makes the README's pictures from the game itself: the garage, three environments, the night, the
# playground and a time trial's drift, each a window screenshot, at the HIGH graphics level chosen on
# the settings screen of a fresh save. Run from anywhere; needs Xvfb (./test.sh installs it). Fails
# if a picture is missing or larger than 300 KB.
set -euo pipefail
root="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
out="$root/docs/shots"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
mkdir -p "$out"

dotnet build "$root/src/Trailgrit.Desktop" -c Release -nologo -clp:ErrorsOnly >/dev/null

# The pictures are taken at 800×450: the ground's grain keeps a PNG from shrinking much, and at this size
# each stays under 300 KB and still reads. The
# runs step the clock by 1/60 s a frame, so that a busy machine takes the same pictures, only slower.
play() { # NAME SAVE SCRIPT-LINES... -- GAME-OPTIONS...
    local name="$1" save="$2"; shift 2
    local script="$work/$name.txt"
    : >"$script"
    while [[ "$1" != "--" ]]; do echo "$1" >>"$script"; shift; done
    shift
    xvfb-run -a -s "-screen 0 1280x720x24" \
        dotnet "$root/src/Trailgrit.Desktop/bin/Release/net10.0/Trailgrit.dll" \
        --window 800x450 --seed 1 --fixed-step --save "$save" --script "$script" "$@" >"$work/$name.log" 2>&1 \
        || { echo "$name: the game failed, see its log:"; cat "$work/$name.log"; exit 1; }
}

high=(
    "wait-until Canvas/DailyRewardPanel visible 10" "click Canvas/DailyRewardPanel/Close"
    "click Canvas/MainPanel/Settings" "click Canvas/SettingPanel/GraphicsTab"
    "click Canvas/SettingPanel/GraphicList/Quality3" "press Escape")
play garage "$work/garage.db" "${high[@]}" \
    "click Canvas/MainPanel/Garage" "wait 1.5" "screenshot $out/garage.png" "quit" --
# A key pressed early puts the on-screen pedals away, as they go for a player at the keyboard.
for race in "hills 1" "desert 1" "classic 1" "night 1"; do
    set -- $race
    cp "$work/garage.db" "$work/$1.db"
    play "race-$1" "$work/$1.db" "wait 10" "press up" "wait 12" "screenshot $out/$1.png" "quit" -- \
        --race "$1" "$2" --laps 1 --opponents 5 --autodrive
done
cp "$work/garage.db" "$work/playground.db"
play playground "$work/playground.db" "wait 3" "hold up 2.5" "screenshot $out/playground.png" "quit" -- --scene 2
play drift "$work/drift.db" "${high[@]}" \
    "click Canvas/MainPanel/Play" "click Canvas/TrackSelectionScreen/Track1" \
    "wait-until Canvas/ModeSelectionPanel visible 5" "click Canvas/ModeSelectionPanel/TimeTrial1" \
    "wait-until AdOverlay/Interstitial visible 8" "click AdOverlay/Interstitial/Close" \
    "wait-until Canvas/LoadingPanel hidden 10" "wait 9" \
    "hold up 3" "hold up,right,space 0.8" "hold up,right 0.6" "screenshot $out/drift.png" "quit" --

for picture in garage hills desert classic night playground drift; do
    file="$out/$picture.png"
    size=$(stat -c %s "$file")
    (( size <= 300 * 1024 )) || { echo "$file is $((size / 1024)) KB, over 300 KB"; exit 1; }
    echo "$file  $((size / 1024)) KB"
done

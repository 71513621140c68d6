#!/usr/bin/env bash
# Windowed smoke test: opens the real window on a virtual screen, renders the RenderTest scene
# (scene 9) and checks the saved frame: not blank, ink in the rich-text region, the blue button.
# Exit 0 on success, 1 on failure; prints "windowed smoke test: skipped (...)" without Xvfb.
set -uo pipefail
cd "$(dirname "$0")/.."
out="${1:-$(mktemp -d)}"
mkdir -p "$out"
png="$out/rendertest.png"
# Without a display the window is refused with a clear message and exit code 3, never a crash.
msg=$(env -u DISPLAY -u WAYLAND_DISPLAY dotnet run --no-build --project app -- --frames 1 --prefs-dir "$out/prefs" 2>&1 >/dev/null)
code=$?
if [ $code -ne 3 ] || [ "$msg" != "no display found: run with --headless, or start a virtual screen (xvfb-run)" ]; then
    echo "windowed smoke test: without a display the app exited $code with: $msg" >&2
    exit 1
fi
echo "no display: exit 3 with the message"
if ! command -v xvfb-run >/dev/null 2>&1 || ! command -v convert >/dev/null 2>&1; then
    echo "windowed smoke test: skipped (xvfb-run or imagemagick missing)"
    exit 0
fi
rm -f "$png"
xvfb-run -a -s "-screen 0 1280x720x24" \
    dotnet run --no-build --project app -- --scene 9 --frames 30 --screenshot "$png" --prefs-dir "$out/prefs" \
    > "$out/window.log" 2>&1
code=$?
if [ $code -ne 0 ] || [ ! -s "$png" ]; then
    echo "windowed smoke test: the app exited $code without a screenshot:" >&2
    grep -v '^ALSA' "$out/window.log" | tail -20 >&2
    exit 1
fi
fail=0
size=$(identify -format '%wx%h' "$png")
[ "$size" = "1280x720" ] || { echo "windowed smoke test: screenshot is $size, not 1280x720" >&2; fail=1; }
# Not blank: the frame has structure.
sd=$(convert "$png" -colorspace Gray -format '%[fx:standard_deviation]' info:)
awk -v s="$sd" 'BEGIN { exit !(s > 0.05) }' || { echo "windowed smoke test: the frame is blank (deviation $sd)" >&2; fail=1; }
# Ink in the rich-text region (yellow and white letters over the blue sky: red channel high).
ink=$(convert "$png" -crop 560x130+40+40 +repage -fx 'r>0.8?1:0' -format '%[fx:mean]' info:)
awk -v s="$ink" 'BEGIN { exit !(s > 0.02) }' || { echo "windowed smoke test: no text in the label region (ink $ink)" >&2; fail=1; }
# The OK button: blue at the bottom centre.
button=$(convert "$png" -crop 1x1+600+665 +repage -format '%[fx:b>0.6&&r<0.4?1:0]' info:)
[ "$button" = "1" ] || { echo "windowed smoke test: no button at the bottom centre" >&2; fail=1; }
# The centre of the view is the sphere; turned right (a positive yaw of 16 degrees) it is the
# red cube that stands on +X: +X is drawn on the right and a positive yaw turns right.
centre=$(convert "$png" -crop 1x1+640+360 +repage -format '%[fx:(r>0.5&&g<0.3)?1:0]' info:)
[ "$centre" = "0" ] || { echo "windowed smoke test: the centre is red before turning" >&2; fail=1; }
printf '3 button Fire2 down\n4 axis Mouse X 8\n5 axis Mouse X 0\n6 button Fire2 up\n' > "$out/turn-right.txt"
xvfb-run -a -s "-screen 0 1280x720x24" \
    dotnet run --no-build --project app -- --scene 9 --frames 10 --input "$out/turn-right.txt" --screenshot "$out/turned.png" \
    --prefs-dir "$out/prefs" > "$out/turned.log" 2>&1
centre=$(convert "$out/turned.png" -crop 1x1+640+360 +repage -format '%[fx:(r>0.5&&g<0.3)?1:0]' info: 2>/dev/null)
[ "$centre" = "1" ] || { echo "windowed smoke test: turning right did not bring the red +X cube to the centre" >&2; fail=1; }
# Real device input: xdotool presses the OK button with the mouse (the status turns yellow,
# "clicked 1") and types into the text box, through raylib, the input map and the UI pointer.
if command -v xdotool >/dev/null 2>&1; then
    cat > "$out/drive.sh" <<'DRIVE'
#!/usr/bin/env bash
"$@" &
app=$!
for _ in $(seq 1 60); do wid=$(xdotool search --name '^Paradrop$' 2>/dev/null | head -1); [ -n "$wid" ] && break; sleep 0.5; done
if [ -n "$wid" ]; then
    sleep 1
    xdotool windowfocus --sync "$wid" 2>/dev/null
    xdotool mousemove 640 652 mousedown 1; sleep 0.15; xdotool mouseup 1; sleep 0.3
    xdotool mousemove 1120 660 mousedown 1; sleep 0.15; xdotool mouseup 1; sleep 0.3
    xdotool type --delay 40 "abc"
fi
wait $app
DRIVE
    chmod +x "$out/drive.sh"
    xvfb-run -a -s "-screen 0 1280x720x24" "$out/drive.sh" \
        dotnet run --no-build --project app -- --scene 9 --frames 900 --screenshot "$out/driven.png" --prefs-dir "$out/prefs" \
        > "$out/driven.log" 2>&1
    yellow=$(convert "$out/driven.png" -crop 260x30+40+650 +repage -fx '(r>0.8&&g>0.8&&b<0.3)?1:0' -format '%[fx:mean]' info: 2>/dev/null)
    awk -v s="${yellow:-0}" 'BEGIN { exit !(s > 0.01) }' || { echo "windowed smoke test: a real mouse click on the OK button did not register (yellow $yellow)" >&2; fail=1; }
    typed=$(convert "$out/driven.png" -crop 60x24+1004+648 +repage -fx '(r>0.7&&g>0.7&&b>0.7)?1:0' -format '%[fx:mean]' info: 2>/dev/null)
    awk -v s="${typed:-0}" 'BEGIN { exit !(s > 0.01) }' || { echo "windowed smoke test: typing into the text box left no text (ink $typed)" >&2; fail=1; }
fi
if [ $fail -eq 0 ]; then
    echo "windowed smoke test: passed (frame deviation $sd, text ink $ink)"
fi
exit $fail

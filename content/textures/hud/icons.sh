#!/usr/bin/env bash
# Draws the HUD's icons (256 px, transparent) with ImageMagick. Run from this folder to regenerate them.
set -euo pipefail
S="-size 256x256 xc:none"
# Star for the level progress bar (and its grey empty slot).
star="128,14 158,94 244,96 176,148 200,232 128,184 56,232 80,148 12,96 98,94"
convert $S -fill '#ffc629' -stroke '#d9830b' -strokewidth 12 -draw "stroke-linejoin round polygon $star" PNG32:star.png
convert $S -fill '#ffffff55' -stroke '#ffffff99' -strokewidth 12 -draw "stroke-linejoin round polygon $star" PNG32:star_empty.png
# The completion card's slot for a star not earned: grey, since the card is white.
convert $S -fill '#dfe4ef' -stroke '#bcc5d8' -strokewidth 12 -draw "stroke-linejoin round polygon $star" PNG32:star_slot.png
# Coin of the money counter.
convert $S -fill '#f5a60c' -draw "circle 128,128 128,8" -fill '#ffd23f' -draw "circle 128,120 128,14" \
  -fill '#ffe88a' -draw "circle 128,120 128,40" -fill '#e08a00' -font Comfortaa-Bold -pointsize 150 \
  -gravity center -annotate +0-2 '$' PNG32:coin.png
# Speed: a running shoe with motion lines.
convert $S -fill '#2ec4f1' -stroke '#1479b8' -strokewidth 8 \
  -draw "stroke-linejoin round path 'M 96,52 L 150,52 L 160,120 Q 236,132 240,178 L 240,196 L 86,196 Z'" \
  -fill '#ffffff' -stroke none -draw "roundrectangle 84,198 242,222 12,12" \
  -fill '#1479b8' -draw "rectangle 100,76 146,86" -draw "rectangle 104,100 150,110" \
  -stroke '#ffffff' -strokewidth 14 -draw "line 16,96 64,96" -draw "line 6,140 60,140" -draw "line 22,184 66,184" PNG32:speed.png
# Count: the vacuum machine on wheels with its hose.
convert $S -fill none -stroke '#3b7a2a' -strokewidth 18 -draw "path 'M 190,70 Q 240,40 236,120 Q 232,190 200,214'" \
  -fill '#ff8a1f' -stroke '#b85400' -strokewidth 8 -draw "roundrectangle 28,64 192,190 26,26" \
  -fill '#ffd08a' -stroke none -draw "roundrectangle 52,88 168,124 10,10" \
  -fill '#3a3f4a' -draw "circle 68,204 68,172" -draw "circle 154,204 154,172" \
  -fill '#c9ced8' -draw "circle 68,204 68,188" -draw "circle 154,204 154,188" \
  -fill '#3b7a2a' -draw "roundrectangle 186,196 236,228 8,8" PNG32:count.png
# Income: the tanker, filled with dirt, with a plus.
convert $S -fill '#cfefff' -stroke '#2b7bbf' -strokewidth 10 -draw "roundrectangle 40,44 196,226 34,34" \
  -fill '#8a5a2b' -stroke none -draw "roundrectangle 46,130 190,221 28,28" -draw "rectangle 46,130 190,170" \
  -fill '#2b7bbf' -draw "roundrectangle 86,18 150,48 8,8" \
  -fill '#ffffff88' -draw "roundrectangle 62,62 80,118 8,8" \
  -fill '#34c759' -stroke '#1e8a3a' -strokewidth 6 -draw "circle 200,70 200,22" \
  -fill '#ffffff' -stroke none -draw "rectangle 188,48 212,92" -draw "rectangle 178,58 222,82" PNG32:income.png
# Power: a lightning bolt.
convert $S -fill '#ffd12e' -stroke '#e07b00' -strokewidth 10 \
  -draw "stroke-linejoin round polygon 150,10 44,146 118,146 92,246 212,96 138,96 172,10" PNG32:power.png
# Store button: a shopping bag.
convert $S -fill none -stroke '#b2245c' -strokewidth 16 -draw "arc 84,24 172,120 180,360" \
  -fill '#ff5c93' -stroke '#b2245c' -strokewidth 8 -draw "roundrectangle 36,76 220,234 24,24" \
  -fill '#ffffff' -stroke none -draw "circle 96,104 96,92" -draw "circle 160,104 160,92" \
  -fill '#ffffffcc' -draw "roundrectangle 92,150 164,168 9,9" PNG32:store.png
# Store rows: hose, shoes (the speed shoe without lines), tank (the tanker).
convert $S -fill none -stroke '#2f9e44' -strokewidth 22 -draw "circle 118,118 118,40" -draw "circle 118,118 118,82" \
  -draw "line 196,118 236,210" -fill '#5b6474' -stroke none -draw "roundrectangle 212,196 250,246 8,8" PNG32:hose.png
convert $S -fill '#ff7a3d' -stroke '#b8441a' -strokewidth 8 \
  -draw "stroke-linejoin round path 'M 40,40 L 104,40 L 116,120 Q 228,132 236,180 L 236,200 L 30,200 Z'" \
  -fill '#ffffff' -stroke none -draw "roundrectangle 28,202 238,228 12,12" \
  -fill '#b8441a' -draw "rectangle 50,66 100,76" -draw "rectangle 54,92 106,102" PNG32:shoes.png
convert $S -fill '#cfefff' -stroke '#2b7bbf' -strokewidth 10 -draw "roundrectangle 50,44 206,226 34,34" \
  -fill '#4aa3df' -stroke none -draw "roundrectangle 56,120 200,221 28,28" -draw "rectangle 56,120 200,160" \
  -fill '#2b7bbf' -draw "roundrectangle 96,18 160,48 8,8" -fill '#ffffff88' -draw "roundrectangle 72,62 90,108 8,8" PNG32:tank.png
# The store's items, one icon per look, in the colours of the models they put on.
hose_icon() { # file, hose colour, nozzle colour
  convert $S -fill none -stroke "$2" -strokewidth 22 -draw "circle 118,118 118,40" -draw "circle 118,118 118,82" \
    -draw "line 196,118 236,210" -fill "$3" -stroke '#2b2f33' -strokewidth 6 -draw "roundrectangle 208,192 250,248 10,10" PNG32:"$1"
}
hose_icon hose1.png '#aab4bd' '#6d7780'
hose_icon hose2.png '#d8443a' '#f4f1ea'
hose_icon hose3.png '#3f7fe0' '#ffd23f'
hose_icon hose4.png '#e8b830' '#2b2f33'
shoe_icon() { # file, upper colour, sole colour, stripe colour, collar height (0 low, larger for a high top)
  local top=$((60 - $5))
  convert $S -fill "$2" -stroke '#2b2f33' -strokewidth 8 \
    -draw "stroke-linejoin round path 'M 40,$top L 110,$top L 118,120 Q 228,132 236,180 L 236,200 L 30,200 Z'" \
    -fill "$3" -draw "roundrectangle 24,198 242,230 12,12" \
    -fill "$4" -stroke none -draw "rectangle 52,$((top + 26)) 104,$((top + 36))" -draw "rectangle 56,$((top + 52)) 108,$((top + 62))" PNG32:"$1"
}
shoe_icon shoes1.png '#5a4536' '#3a2c22' '#8a6a50' 0
shoe_icon shoes2.png '#e8453c' '#ffffff' '#ffffff' 0
shoe_icon shoes3.png '#2ec4b6' '#333840' '#ffffff' 0
shoe_icon shoes4.png '#ffc83a' '#8a5a00' '#fff1a8' 40
tank_icon() { # file, body colour, trim colour
  convert $S -fill '#d8f1ffcc' -stroke "$3" -strokewidth 10 -draw "roundrectangle 50,44 206,200 34,34" \
    -fill '#8a5a2b' -stroke none -draw "roundrectangle 56,120 200,195 28,28" -draw "rectangle 56,120 200,150" \
    -fill "$2" -stroke "$3" -strokewidth 6 -draw "roundrectangle 30,188 226,232 14,14" -draw "roundrectangle 96,14 160,46 8,8" \
    -fill '#2a2e33' -stroke none -draw "circle 72,236 72,218" -draw "circle 184,236 184,218" \
    -fill '#ffffff88' -draw "roundrectangle 72,62 90,108 8,8" PNG32:"$1"
}
tank_icon tank1.png '#f2b233' '#c98a12'
tank_icon tank2.png '#e0483c' '#a8302a'
tank_icon tank3.png '#3a7fe0' '#2659a8'
tank_icon tank4.png '#8a4fd6' '#f2c230'
# Clock for the time a street took.
convert $S -fill '#5b7cfa' -stroke '#2b4fb8' -strokewidth 12 -draw "circle 128,128 128,16" -fill '#ffffff' -stroke none -draw "circle 128,128 128,40" \
  -stroke '#2b4fb8' -strokewidth 18 -draw "stroke-linecap round line 128,128 128,68" -draw "stroke-linecap round line 128,128 172,150" PNG32:clock.png
# The edge arrow that points to the nearest dirt: up (0), then every 45° clockwise (1 to 7).
convert $S -fill '#ffd23f' -stroke '#b86e00' -strokewidth 12 -draw "stroke-linejoin round polygon 128,20 236,150 168,150 168,236 88,236 88,150 20,150" PNG32:arrow_0.png
for i in 1 2 3 4 5 6 7; do convert arrow_0.png -background none -distort SRT $((i * 45)) PNG32:arrow_$i.png; done
# Check mark for the owned-and-selected item.
convert $S -fill none -stroke '#ffffff' -strokewidth 34 -draw "stroke-linecap round stroke-linejoin round polyline 40,132 104,196 220,66" PNG32:check.png
# Settings: a speaker, a buzzing phone, a full-screen frame, a refresh arrow for vsync, the HUD's gear and
# the red slash drawn over an icon while its setting is off.
convert $S -fill '#ffffff' -stroke '#2b3a67' -strokewidth 10 -draw "stroke-linejoin round polygon 40,96 88,96 148,44 148,212 88,160 40,160" \
  -fill '#00000000' -stroke '#ffffff' -strokewidth 14 -draw "polyline 178,94 183,99 187,104 190,109 192,115 194,122 194,128 194,134 192,141 190,147 187,152 183,157 178,162" -draw "polyline 203,65 211,73 219,83 224,93 229,104 231,116 232,128 231,140 229,152 224,163 219,173 211,183 203,191" PNG32:speaker.png
convert $S -fill '#ffffff' -stroke '#2b3a67' -strokewidth 10 -draw "roundrectangle 84,30 172,226 18,18" \
  -fill '#2b3a67' -stroke none -draw "roundrectangle 106,196 150,206 5,5" \
  -stroke '#ffffff' -strokewidth 12 -fill '#00000000' -draw "polyline 54,72 34,100 54,128 34,156 54,184" -draw "polyline 202,72 222,100 202,128 222,156 202,184" PNG32:vibration.png
convert $S -fill '#00000000' -stroke '#ffffff' -strokewidth 20 -draw "polyline 36,96 36,36 96,36" -draw "polyline 160,36 220,36 220,96" \
  -draw "polyline 220,160 220,220 160,220" -draw "polyline 96,220 36,220 36,160" PNG32:fullscreen.png
convert $S -fill '#00000000' -stroke '#ffffff' -strokewidth 20 -draw "polyline 49,99 55,86 64,74 74,64 86,55 99,49 113,45 128,44 143,45 157,49 170,55 182,64 192,74" -draw "polyline 207,157 201,170 192,182 182,192 170,201 157,207 143,211 128,212 113,211 99,207 86,201 74,192 64,182" \
  -fill '#ffffff' -stroke none -draw "polygon 196,60 236,124 168,118" -draw "polygon 60,196 20,132 88,138" PNG32:vsync.png
convert $S -fill '#ffffff' -stroke '#2b3a67' -strokewidth 8 \
  -draw "translate 128,128 rotate 0 roundrectangle -18,-112 18,-70 6,6" -draw "translate 128,128 rotate 45 roundrectangle -18,-112 18,-70 6,6" \
  -draw "translate 128,128 rotate 90 roundrectangle -18,-112 18,-70 6,6" -draw "translate 128,128 rotate 135 roundrectangle -18,-112 18,-70 6,6" \
  -draw "translate 128,128 rotate 180 roundrectangle -18,-112 18,-70 6,6" -draw "translate 128,128 rotate 225 roundrectangle -18,-112 18,-70 6,6" \
  -draw "translate 128,128 rotate 270 roundrectangle -18,-112 18,-70 6,6" -draw "translate 128,128 rotate 315 roundrectangle -18,-112 18,-70 6,6" \
  -draw "circle 128,128 128,46" -fill '#2b3a67' -stroke none -draw "circle 128,128 128,96" PNG32:gear.png
convert $S -fill '#00000000' -stroke '#ff3b30' -strokewidth 26 -draw "line 36,36 220,220" PNG32:off.png
# Template tutorial pictures: a finger sliding along an arrow, and the on-screen stick.
convert $S -fill '#00000000' -stroke '#ffffffaa' -strokewidth 14 -draw "line 30,200 226,200" \
  -fill '#ffffff' -stroke none -draw "polygon 226,180 250,200 226,220" \
  -fill '#ffd8b0' -stroke '#2b3a67' -strokewidth 8 -draw "roundrectangle 110,40 150,170 20,20" -draw "roundrectangle 96,110 180,210 30,30" PNG32:slide.png
convert $S -fill '#ffffff44' -stroke '#ffffffcc' -strokewidth 10 -draw "circle 128,128 128,20" \
  -fill '#ffffffee' -stroke '#2b3a67' -strokewidth 8 -draw "circle 168,100 168,54" PNG32:joystick.png
# Litter the cleaner carries on its back: a tied rubbish bag, a glass bottle, a drink can.
convert $S -fill '#3f4a56' -stroke '#1f262e' -strokewidth 10 \
  -draw "stroke-linejoin round path 'M 128,70 Q 226,96 220,176 Q 214,236 128,236 Q 42,236 36,176 Q 30,96 128,70 Z'" \
  -fill '#3f4a56' -draw "stroke-linejoin round polygon 104,74 128,34 152,74" \
  -fill '#ffd34d' -stroke none -draw "roundrectangle 98,60 158,78 8,8" \
  -fill '#6b7886' -draw "ellipse 92,150 14,44 0,360" PNG32:bag.png
convert $S -fill '#3fae5a' -stroke '#1d6b31' -strokewidth 10 \
  -draw "stroke-linejoin round path 'M 106,20 L 150,20 L 150,74 Q 192,96 192,140 L 192,224 Q 192,240 176,240 L 80,240 Q 64,240 64,224 L 64,140 Q 64,96 106,74 Z'" \
  -fill '#d8f5dd' -stroke none -draw "roundrectangle 80,146 176,196 8,8" \
  -fill '#ffffff88' -draw "roundrectangle 82,104 96,224 6,6" PNG32:bottle.png
convert $S -fill '#e5483b' -stroke '#9c2118' -strokewidth 10 -draw "roundrectangle 62,34 194,232 24,24" \
  -fill '#c9ced8' -stroke '#8c93a0' -strokewidth 8 -draw "roundrectangle 70,22 186,52 14,14" \
  -fill '#ffffff' -stroke none -draw "roundrectangle 62,110 194,160 4,4" \
  -fill '#e5483b' -draw "circle 128,135 128,122" PNG32:can.png
# The litter tip of the template tutorial panel: the three kinds of litter, an arrow, and the recycling bins.
convert -size 512x256 xc:none \( bag.png -resize 96x96 \) -geometry +8+24 -composite \( bottle.png -resize 96x96 \) -geometry +72+96 -composite \
  \( can.png -resize 96x96 \) -geometry +8+148 -composite \
  -fill '#ffffff' -stroke '#2b3a67' -strokewidth 8 -draw "stroke-linejoin round polygon 200,104 300,104 300,72 360,128 300,184 300,152 200,152" \
  -stroke '#1f262e' -strokewidth 6 -fill '#4a5563' -draw "roundrectangle 372,96 416,220 8,8" -fill '#3fae5a' -draw "roundrectangle 420,96 464,220 8,8" \
  -fill '#e5483b' -draw "roundrectangle 468,96 508,220 8,8" PNG32:litter_tip.png

#!/usr/bin/env bash
# Makes the demo's clips (8 s, 640x360, H.264 and AAC) with Debian's ffmpeg, one per branch of the
# catalogue, in the branch's colours. The clips are committed: run this only to change them.
set -euo pipefail
cd "$(dirname "$0")"
F=/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf

clip() { # file, dark colour, light colour, tone in Hz, caption
  ffmpeg -y -loglevel error -f lavfi -i "gradients=s=640x360:c0=$2:c1=$3:c2=0x2b3a55:n=3:speed=0.02:d=8:r=25" \
    -f lavfi -i "sine=frequency=$4:sample_rate=44100:duration=8,volume=0.25" \
    -vf "drawtext=fontfile=$F:text='Vitrine':fontsize=56:fontcolor=white:x=(w-tw)/2:y=h/2-70,\
drawtext=fontfile=$F:text='$5':fontsize=24:fontcolor=white:x=(w-tw)/2:y=h/2+10,\
drawtext=fontfile=$F:text='%{eif\:t\:d} s':fontsize=20:fontcolor=white@0.8:x=w-tw-20:y=h-40" \
    -c:v libx264 -profile:v main -pix_fmt yuv420p -crf 30 -preset slow -movflags +faststart \
    -c:a aac -b:a 48k -t 8 "$1"
}

clip presentation-orvanne.mp4 0x7a1e0c 0xe8741c 220 'Gamme Orvanne – chaudière à condensation'
clip presentation-solvea.mp4 0x0f4c5c 0x3fa7a0 262 'Gamme Solvéa – pompe à chaleur air-eau'
clip presentation-ambreo.mp4 0x6b4e16 0xe0a526 294 'Gamme Ambréo – radiateurs et plancher chauffant'
clip presentation-services.mp4 0x2b3a55 0x5d7fb0 330 'Services et SAV – entretien annuel'
clip presentation-reglementation.mp4 0x1f5130 0x6fae5a 349 'Aides à la rénovation – ce qui change'

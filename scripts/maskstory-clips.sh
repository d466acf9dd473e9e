#!/usr/bin/env bash
# Makes the mask story's clips, sounds and book pages with Debian's ffmpeg: each clip a plain colour with a tone of its own,
# so that a picture or a few samples tell which clip is on. Run it again after changing a clip.
set -euo pipefail
cd "$(dirname "$0")/../content/maskstory"

# name colour tone-in-hertz seconds
clips=(
    "m1.mp4 0xd03030 440 2"
    "m2.mp4 0x30b040 494 2"
    "m3.mp4 0x3050d0 523 2"
    "m4.mp4 0xe0c020 587 2"
    "m5.mp4 0x9040c0 659 2"
    "m6.mp4 0x20b0b0 698 2"
    "m7.mp4 0xe07020 784 2"
    "paint.mp4 0xf0f0f0 880 2"
)

for clip in "${clips[@]}"; do
    read -r name colour tone seconds <<<"$clip"
    ffmpeg -v error -y -f lavfi -i "color=c=$colour:s=320x180:r=25:d=$seconds" \
        -f lavfi -i "sine=frequency=$tone:sample_rate=48000:duration=$seconds" \
        -c:v libx264 -preset veryslow -tune stillimage -pix_fmt yuv420p -g 25 -c:a aac -b:a 48k -ac 1 -shortest \
        -map_metadata -1 -fflags +bitexact -flags:v +bitexact -flags:a +bitexact "video/$name"
done

# The music and the three pieces of its chain: name tone-in-hertz seconds
sounds=("music.wav 262 1.0" "chime1.wav 330 0.4" "chime2.wav 392 0.4" "chime3.wav 523 0.4")
for sound in "${sounds[@]}"; do
    read -r name tone seconds <<<"$sound"
    ffmpeg -v error -y -f lavfi -i "sine=frequency=$tone:sample_rate=22050:duration=$seconds" -ac 1 -c:a pcm_s16le \
        -map_metadata -1 -fflags +bitexact "sounds/$name"
done

# The plain pages of the garden's picture book, and the back of a page: name colour
pages=("page1.png 0xe06040" "page2.png 0x4070e0" "page3.png 0x40b060" "page-back.png 0xf0e0b0")
for page in "${pages[@]}"; do
    read -r name colour <<<"$page"
    ffmpeg -v error -y -f lavfi -i "color=c=$colour:s=96x64" -frames:v 1 "art/$name"
done

#!/usr/bin/env bash
# Makes the mask story's sounds and book pages with Debian's ffmpeg. Its clips are drawn when it is packed.
set -euo pipefail
cd "$(dirname "$0")/../content/maskstory"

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

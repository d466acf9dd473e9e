#!/usr/bin/env bash
# Makes the story's clips with Debian's ffmpeg: each a plain colour with a tone of its own, so that a picture or a few
# samples tell which clip is on. Run it again after changing a clip.
set -euo pipefail
cd "$(dirname "$0")/../content/story/video"

# name colour tone-in-hertz seconds
clips=(
    "video_1.mp4 0xd03030 440 3"
    "video_2_idle.mp4 0x30b040 550 2"
    "video_3.mp4 0x3050d0 660 3"
    "video_4_idle.mp4 0xe0c020 770 2"
    "video_5.mp4 0x9040c0 880 3"
)

for clip in "${clips[@]}"; do
    read -r name colour tone seconds <<<"$clip"
    ffmpeg -v error -y -f lavfi -i "color=c=$colour:s=320x180:r=25:d=$seconds" \
        -f lavfi -i "sine=frequency=$tone:sample_rate=48000:duration=$seconds" \
        -c:v libx264 -preset veryslow -tune stillimage -pix_fmt yuv420p -g 25 -c:a aac -b:a 48k -ac 1 -shortest \
        -map_metadata -1 -fflags +bitexact -flags:v +bitexact -flags:a +bitexact "$name"
done

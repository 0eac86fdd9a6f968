#!/usr/bin/env bash
# Remakes the sample campaign's pictures and its four-second trailer (with sound) with ffmpeg.
set -euo pipefail
cd "$(dirname "$0")/media"
font=$(fc-match -f '%{file}' "DejaVu Sans:bold")
ffmpeg -loglevel error -y -f lavfi -i "color=c=0x1B4F72:s=480x270:d=4:r=25" \
  -f lavfi -i "sine=frequency=220:duration=4:sample_rate=22050" -f lavfi -i "sine=frequency=330:duration=4:sample_rate=22050" \
  -filter_complex "[0:v]drawbox=x='mod(t*160,560)-80':y=150:w=80:h=40:color=0x27AE60:t=fill,drawbox=x=0:y=190:w=480:h=80:color=0x7E5109:t=fill,drawtext=fontfile=$font:text='DUNE RALLY':fontsize=44:fontcolor=0xF5B041:x=(w-tw)/2:y=40,drawtext=fontfile=$font:text='race the desert':fontsize=20:fontcolor=white:x=(w-tw)/2:y=96,format=yuv420p[v];[1:a][2:a]amix=inputs=2,volume=0.6,afade=t=out:st=3:d=1[a]" \
  -map "[v]" -map "[a]" -c:v libx264 -preset veryslow -crf 30 -c:a aac -b:a 48k -movflags +faststart trailer.mp4
ffmpeg -loglevel error -y -f lavfi -i "color=c=0x7E5109:s=256x256:d=1" \
  -vf "drawbox=x=0:y=0:w=256:h=110:color=0x5DADE2:t=fill,drawbox=x=70:y=150:w=116:h=50:color=0x27AE60:t=fill,drawtext=fontfile=$font:text='DUNE':fontsize=46:fontcolor=0xF5B041:x=(w-tw)/2:y=30" \
  -frames:v 1 -q:v 4 dune-rally.jpg
ffmpeg -loglevel error -y -f lavfi -i "color=c=0x1B2436:s=128x128:d=1" \
  -vf "drawbox=x=14:y=14:w=100:h=100:color=0xC0392B:t=fill,drawtext=fontfile=$font:text='SKY':fontsize=34:fontcolor=white:x=(w-tw)/2:y=46" \
  -frames:v 1 sky-ace.png

#!/bin/sh
# Generates the passenger voice lines with espeak-ng and sox:
# small mono 22050 Hz WAV files in assets/audio/voices/, silence trimmed, stored as 4-bit IMA ADPCM
# (a quarter of the size of 16-bit PCM; the game's WAV reader decodes it).
# Needs: apt-get install -y espeak-ng sox
# Run from anywhere: tools/make-voices.sh
set -eu
here=$(cd "$(dirname "$0")" && pwd)
out="$here/../assets/audio/voices"
lines="$here/voice-lines.txt"
mkdir -p "$out"
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT

# voice name | espeak voice | pitch | speed
voices="male|en-us+m3|42|170
female|en-us+f4|60|175"

echo "$voices" | while IFS='|' read -r who voice pitch speed; do
  grep -v '^#' "$lines" | grep '|' | while IFS='|' read -r name text; do
    raw="$tmp/$who-$name.wav"
    espeak-ng -v "$voice" -p "$pitch" -s "$speed" -a 160 -w "$raw" "$text"
    # Trim silence at both ends, take the harsh top off, even out the level, leave a short tail.
    sox "$raw" -r 22050 -c 1 -e ima-adpcm "$out/${who}_${name}.wav" \
      gain -6 silence 1 0.01 0.5% reverse silence 1 0.01 0.5% reverse \
      highpass 90 lowpass 6500 gain -n -2 pad 0 0.05
  done
done
du -ch "$out"/*.wav | tail -1

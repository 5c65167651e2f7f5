#!/usr/bin/env bash
# Makes content/ (music, charts, sounds, dialogue, art) with tools/Keyrush.Content.
# Runs the generator only when content/.stamp does not match the generator's sources.
# Usage: bash scripts/content.sh [--force]
set -euo pipefail
cd "$(dirname "$0")/.."

force=0
[ "${1:-}" = "--force" ] && force=1

# Tools the generator calls: lame (MP3 encoding) and a font with Vietnamese letters (art).
missing=()
command -v lame >/dev/null 2>&1 || missing+=(lame)
if ! { command -v fc-list >/dev/null 2>&1 && fc-list 2>/dev/null | grep -qi 'DejaVuSans'; } \
   && [ ! -f /usr/share/fonts/truetype/dejavu/DejaVuSans.ttf ]; then
  missing+=(fonts-dejavu-core)
fi
if [ ${#missing[@]} -gt 0 ]; then
  if [ "$(id -u)" = "0" ] && command -v apt-get >/dev/null 2>&1; then
    echo "content: installing ${missing[*]}"
    export DEBIAN_FRONTEND=noninteractive
    apt-get install -y "${missing[@]}" >/dev/null 2>&1 \
      || { apt-get update >/dev/null 2>&1 && apt-get install -y "${missing[@]}" >/dev/null; }
  else
    echo "content: missing ${missing[*]} (install them, e.g. apt-get install -y ${missing[*]})" >&2
    command -v lame >/dev/null 2>&1 || exit 1
  fi
fi

# Stamp: a hash of the generator's sources (names and contents).
stamp=$(find tools/Keyrush.Content -type f \( -name '*.cs' -o -name '*.csproj' \) \
          -not -path '*/bin/*' -not -path '*/obj/*' -print0 \
        | LC_ALL=C sort -z | xargs -0 sha256sum | sha256sum | cut -d' ' -f1)
if [ $force = 0 ] && [ -f content/.stamp ] && [ "$(cat content/.stamp)" = "$stamp" ]; then
  echo "content: up to date (stamp $stamp)"
  exit 0
fi

echo "content: generating (this takes well under two minutes)"
rm -f content/.stamp
dotnet run --project tools/Keyrush.Content -c Release -- all
echo "$stamp" > content/.stamp
echo "content: done, stamp $stamp"

#!/usr/bin/env bash
# Runs the game. Arguments are passed to the program (for example: --song ID --difficulty hard).
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/.."
if [ -f scripts/content.sh ]; then
    bash scripts/content.sh
fi
exec dotnet run --project src/Keyrush.Desktop -c Release -- "$@"

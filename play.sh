#!/usr/bin/env bash
# Sets up what the game needs on this machine, then opens it. Options go to the game
# (try --help).
set -euo pipefail
cd "$(dirname "$0")"
bash scripts/deps.sh
exec dotnet run -c Release --project src/Homemerge.Desktop -- "$@"

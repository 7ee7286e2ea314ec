#!/usr/bin/env bash
# Installs the system libraries the window needs and, with "test", the tools of the
# window tests (a virtual display and input injection). Only on Debian-like machines, and
# only what is missing; elsewhere it says what to install.
set -euo pipefail
want=(libx11-6 libxrandr2 libxinerama1 libxcursor1 libxi6 libxext6 libgl1 libglx-mesa0 libgl1-mesa-dri libasound2)
if [ "${1:-}" = "test" ]; then want+=(xvfb xauth xdotool); fi
if ! command -v dpkg >/dev/null 2>&1; then
  echo "deps: not a Debian-like system; make sure OpenGL, X11 (and for tests xvfb, xdotool) are installed" >&2
  exit 0
fi
missing=()
for p in "${want[@]}"; do
  dpkg -s "$p" >/dev/null 2>&1 || missing+=("$p")
done
[ ${#missing[@]} -eq 0 ] && exit 0
sudo=""
if [ "$(id -u)" -ne 0 ]; then sudo="sudo"; fi
echo "deps: installing ${missing[*]}" >&2
$sudo apt-get update -qq >/dev/null
DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null

#!/usr/bin/env bash
# What the windowed desktop tests need on a fresh Debian machine: a virtual X display, Mesa's
# software OpenGL, a font that draws Chinese, DejaVu for the Latin letters that font lacks, and the
# tools the scripted checks use, and zip for the Windows archive. Already installed packages are left alone; without apt-get (or root) it says so and goes on, and the
# windowed tests then skip themselves.
set -uo pipefail

packages=(xvfb xauth libgl1 libgl1-mesa-dri fonts-droid-fallback fonts-dejavu-core fontconfig xdotool zip)

missing=()
for p in "${packages[@]}"; do
  if ! dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed"; then
    missing+=("$p")
  fi
done

if [ ${#missing[@]} -eq 0 ]; then
  echo "desktop-deps: everything is installed"
  exit 0
fi

if ! command -v apt-get >/dev/null 2>&1; then
  echo "desktop-deps: apt-get not found; not installing ${missing[*]} (windowed tests will be skipped)"
  exit 0
fi

sudo_cmd=()
if [ "$(id -u)" -ne 0 ]; then
  if command -v sudo >/dev/null 2>&1; then sudo_cmd=(sudo); else
    echo "desktop-deps: not root and no sudo; not installing ${missing[*]} (windowed tests will be skipped)"
    exit 0
  fi
fi

echo "desktop-deps: installing ${missing[*]}"
export DEBIAN_FRONTEND=noninteractive
if ! "${sudo_cmd[@]}" apt-get update -y; then
  echo "desktop-deps: apt-get update failed; windowed tests may be skipped"
  exit 0
fi
if ! "${sudo_cmd[@]}" apt-get install -y --no-install-recommends "${missing[@]}"; then
  echo "desktop-deps: apt-get install failed; windowed tests may be skipped"
fi
exit 0

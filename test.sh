#!/usr/bin/env bash
# Runs every test. First installs the system packages the window and sound tests need when
# they are missing (Debian and its derivatives: apt-get, through sudo when not root), then
# runs `dotnet test`. Arguments go to `dotnet test`, e.g. ./test.sh -c Release --filter Font
set -uo pipefail
cd "$(dirname "$0")"

# Xvfb and xauth for the window tests (xvfb-run), xdotool to resize a window from outside and
# to send clicks and key taps through the X server, the X input library the window reads raw
# button events with, Mesa's software OpenGL for the window, fontconfig for the system-font
# fallback, a Latin-only font (DejaVu) for the font-chain test, ALSA for the sound test.
packages=(xvfb xauth xdotool fontconfig fonts-dejavu-core libx11-6 libxi6 libgl1 libglx-mesa0 libgl1-mesa-dri libasound2)

if ! command -v dotnet >/dev/null 2>&1; then
  echo "test.sh: dotnet is not on PATH; install the .NET 10 SDK first." >&2
  exit 1
fi

if command -v dpkg-query >/dev/null 2>&1; then
  missing=()
  for p in "${packages[@]}"; do
    dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q 'install ok installed' || missing+=("$p")
  done
  if [ ${#missing[@]} -gt 0 ]; then
    if [ "$(id -u)" -eq 0 ]; then
      as_root=()
    elif command -v sudo >/dev/null 2>&1; then
      as_root=(sudo)
    else
      echo "test.sh: these packages are missing and I cannot install them (not root, no sudo): ${missing[*]}" >&2
      echo "test.sh: as root, run: apt-get install --no-install-recommends ${missing[*]}" >&2
      exit 1
    fi
    echo "test.sh: installing ${missing[*]}"
    export DEBIAN_FRONTEND=noninteractive
    "${as_root[@]}" apt-get update -qq || echo "test.sh: apt-get update failed; trying the install anyway" >&2
    if ! "${as_root[@]}" apt-get install -y -qq --no-install-recommends "${missing[@]}"; then
      echo "test.sh: could not install ${missing[*]}; as root, run: apt-get install --no-install-recommends ${missing[*]}" >&2
      exit 1
    fi
  fi
elif [ "$(uname -s)" = Linux ]; then
  echo "test.sh: no dpkg here, so I cannot check the system packages; the window tests need Xvfb (xvfb-run), xauth, Mesa OpenGL, fontconfig and ALSA." >&2
fi

exec dotnet test Redoubt.slnx "$@"

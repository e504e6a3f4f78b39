#!/usr/bin/env bash
# Installs the system packages the tests need: for the end-to-end tests a virtual X display, input
# scripting, screenshots and GL; for the cluster tests redis-server (the tests start their own on a free
# loopback port; the package's own service is not used). Quiet and idempotent: does nothing when all are present.
set -euo pipefail
need=()
have_cmd() { command -v "$1" >/dev/null 2>&1; }
have_lib() { ldconfig -p 2>/dev/null | grep -q "$1"; }
have_cmd Xvfb || need+=(xvfb)
have_cmd xauth || need+=(xauth)
have_cmd xdotool || need+=(xdotool)
have_cmd convert || need+=(imagemagick)
have_cmd glxinfo || need+=(mesa-utils)
have_lib libGL.so.1 || need+=(libgl1)
have_lib libGLX_mesa.so.0 || need+=(libglx-mesa0)
have_lib swrast_dri || [ -e /usr/lib/x86_64-linux-gnu/dri/swrast_dri.so ] || need+=(libgl1-mesa-dri)
have_lib libX11.so.6 || need+=(libx11-6)
have_lib libXrandr.so.2 || need+=(libxrandr2)
have_lib libXi.so.6 || need+=(libxi6)
have_lib libXcursor.so.1 || need+=(libxcursor1)
have_lib libXinerama.so.1 || need+=(libxinerama1)
have_cmd redis-server || need+=(redis-server)
[ ${#need[@]} -eq 0 ] && exit 0
SUDO=""; [ "$(id -u)" -ne 0 ] && SUDO="sudo"
echo "Installing test dependencies: ${need[*]}"
export DEBIAN_FRONTEND=noninteractive
$SUDO apt-get update -qq >/dev/null
$SUDO apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null

#!/usr/bin/env bash
# Builds everything and runs every test; the window smoke test runs under a virtual X screen.
set -euo pipefail
cd "$(dirname "$0")"

need=()
command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb)
command -v xauth >/dev/null 2>&1 || need+=(xauth)
command -v xdotool >/dev/null 2>&1 || need+=(xdotool)
[ -f /usr/share/fonts/truetype/dejavu/DejaVuSans.ttf ] || need+=(fonts-dejavu-core)
command -v fc-match >/dev/null 2>&1 || need+=(fontconfig)
# Chinese text, and a second CJK face without Latin letters that the font tests set text in
[ -f /usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc ] || need+=(fonts-noto-cjk)
[ -f /usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf ] || need+=(fonts-droid-fallback)
# the window loads OpenGL and the X11 libraries at run time; Skia loads fontconfig and freetype
for lib in libfontconfig.so.1:libfontconfig1 libfreetype.so.6:libfreetype6  libGL.so.1:libgl1 libGLX_mesa.so.0:libglx-mesa0 libX11.so.6:libx11-6 libXrandr.so.2:libxrandr2 \
           libXinerama.so.1:libxinerama1 libXcursor.so.1:libxcursor1 libXi.so.6:libxi6; do
    ldconfig -p 2>/dev/null | grep -q "${lib%%:*}" || need+=("${lib##*:}")
done
if [ ${#need[@]} -gt 0 ]; then
    if [ "$(id -u)" -ne 0 ]; then
        echo "test.sh: missing ${need[*]}; run as root (or install them) so they can be installed with apt-get" >&2
        exit 1
    fi
    echo "test.sh: installing ${need[*]}"
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq
    # mesa's software renderer serves OpenGL under xvfb
    apt-get install -y -qq --no-install-recommends "${need[@]}" libgl1-mesa-dri >/dev/null
fi

dotnet build Quillbrook.slnx -c Debug
xvfb-run -a -s '-screen 0 1280x1024x24' dotnet test Quillbrook.slnx --no-build -c Debug

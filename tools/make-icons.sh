#!/bin/sh
# Writes the game's icon, painted by the game's own code (src/Curbside.Desktop/Icon/AppIcon.cs), as
# curbside-SIZE.png, curbside.png, curbside.ico and curbside.icns into OUT_DIR (default out/icons).
# The release script calls it; run it by hand to look at the icon: tools/make-icons.sh [OUT_DIR]
set -eu
here=$(cd "$(dirname "$0")" && pwd)
out=${1:-"$here/../out/icons"}
dotnet run -c Release --project "$here/IconTool" -- "$out"

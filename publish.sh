#!/usr/bin/env bash
# Builds a release a player can run without the .NET SDK: one self-contained executable (native
# libraries inside) with the assets folder beside it, in dist/ambulans-RID/. On Linux it also makes
# dist/ambulans-RID.tar.gz with a desktop entry and the game's icon. The executable is not compressed:
# a compressed one unpacks all of .NET in memory at every start (about a quarter of a second before the
# first frame), and the archive is as small either way.
#   ./publish.sh [linux-x64|win-x64|osx-arm64]     (default: linux-x64)
set -euo pipefail
cd "$(dirname "$0")"

rid=${1:-linux-x64}
case "$rid" in
  linux-x64|win-x64|osx-arm64) ;;
  *) echo "publish.sh: unknown target '$rid' (linux-x64, win-x64 or osx-arm64)" >&2; exit 2 ;;
esac

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
out="dist/ambulans-$rid"
rm -rf "$out" "dist/ambulans-$rid.tar.gz"

echo "== publish $rid"
dotnet publish src/Ambulans/Ambulans.csproj -c Release -r "$rid" --self-contained true -v q -nologo \
  -p:PublishSingleFile=true \
  -p:EnableCompressionInSingleFile=false \
  -p:IncludeNativeLibrariesForSelfExtract=true \
  -p:DebugType=none \
  -p:GenerateDocumentationFile=false \
  -o "$out"

exe="$out/Ambulans"
[ "$rid" = win-x64 ] && exe="$out/Ambulans.exe"
[ -f "$exe" ] || { echo "publish.sh: $exe was not made" >&2; exit 1; }
# A lower-case name, as Linux commands are.
if [ "$rid" != win-x64 ]; then mv "$exe" "$out/ambulans"; exe="$out/ambulans"; fi

# The icon is drawn by the game's own code: run the build for this machine to write it.
if [ "$rid" = linux-x64 ] && [ "$(uname -s)-$(uname -m)" = Linux-x86_64 ]; then
  "$exe" --write-icon "$out/ambulans.png"
else
  dotnet build src/Ambulans/Ambulans.csproj -c Release -v q -nologo >/dev/null
  dotnet src/Ambulans/bin/Release/net10.0/Ambulans.dll --write-icon "$out/ambulans.png"
fi

if [ "$rid" = linux-x64 ]; then
  cat > "$out/ambulans.desktop" <<'EOF'
[Desktop Entry]
Type=Application
Name=Ambulans
GenericName=Ambulance driving game
GenericName[tr]=Ambulans sürüş oyunu
Comment=Drive an ambulance through the city and take patients to the hospital
Comment[tr]=Ambulansla şehirde hastaları hastaneye yetiştir
Exec=ambulans
Icon=ambulans
Terminal=false
Categories=Game;Simulation;
StartupWMClass=Ambulans
EOF
  cat > "$out/install.sh" <<'EOF'
#!/bin/sh
# Installs this folder for the current user: ~/.local/opt/ambulans, a command in ~/.local/bin,
# and the desktop entry and icon where the desktop looks for them.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
dest="$HOME/.local/opt/ambulans"
mkdir -p "$dest" "$HOME/.local/bin" "$HOME/.local/share/applications" "$HOME/.local/share/icons/hicolor/256x256/apps"
cp -R "$here/." "$dest/"
ln -sf "$dest/ambulans" "$HOME/.local/bin/ambulans"
sed "s|^Exec=.*|Exec=$dest/ambulans|" "$here/ambulans.desktop" > "$HOME/.local/share/applications/ambulans.desktop"
cp "$here/ambulans.png" "$HOME/.local/share/icons/hicolor/256x256/apps/ambulans.png"
echo "Ambulans kuruldu: $dest (komut: ambulans)"
EOF
  chmod +x "$out/install.sh"
  tar -C dist -czf "dist/ambulans-$rid.tar.gz" "ambulans-$rid"
  echo "== dist/ambulans-$rid.tar.gz ($(du -h "dist/ambulans-$rid.tar.gz" | cut -f1))"
fi
echo "== $exe ($(du -h "$exe" | cut -f1))"

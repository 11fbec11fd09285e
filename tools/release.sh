#!/usr/bin/env bash
# Release builds of the game: self-contained (the .NET runtime included) and ReadyToRun (compiled ahead of
# time for a quick start), one folder per runtime in artifacts/release/<rid>/, each with the content, the
# bundled font and the licences, and what its system expects of a desktop program:
#   linux-x64          the program folder, starline.desktop, starline.png and install.sh (adds the menu entry)
#   win-x64            the program folder; Starline.exe is a GUI program (no console window) with the icon
#   osx-x64, osx-arm64 Starline.app (Info.plist, the icon, the program in Contents/MacOS)
# Usage: bash tools/release.sh [RID...]   (default: all four)
set -euo pipefail
cd "$(dirname "$0")/.."

# The desktop executable's project: the one place this script names it.
PROJECT=src/Desktop/Desktop.csproj
ALL_RIDS=(linux-x64 win-x64 osx-x64 osx-arm64)
OUT=artifacts/release

rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=("${ALL_RIDS[@]}")
for rid in "${rids[@]}"; do
  [[ " ${ALL_RIDS[*]} " == *" $rid "* ]] || { echo "release.sh: unknown runtime '$rid' (known: ${ALL_RIDS[*]})" >&2; exit 2; }
done

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
app=$(dotnet msbuild "$PROJECT" -nologo -getProperty:AssemblyName)
version=$(dotnet msbuild "$PROJECT" -nologo -getProperty:Version)

# The icon files, drawn by the game's own icon recipe.
icons=$OUT/.icons
rm -rf "$icons"
dotnet run --project tools/ArtSheet -c Release -- icon "$icons" >/dev/null

for rid in "${rids[@]}"; do
  dest=$OUT/$rid
  rm -rf "$dest"
  case $rid in
    osx-*) bin=$dest/$app.app/Contents/MacOS ;;
    *) bin=$dest ;;
  esac
  extra=()
  [[ $rid == win-* ]] && extra+=("-p:StarlineIconFile=$PWD/$icons/starline.ico")
  echo "== $rid: publishing $app $version"
  dotnet publish "$PROJECT" -c Release -r "$rid" --self-contained true -p:PublishReadyToRun=true \
    -p:DebugType=none -p:GenerateDocumentationFile=false -nologo -v q -o "$bin" "${extra[@]}"

  # The .NET runtime's own licence notices travel with the runtime it bundles.
  runtime=$(dotnet msbuild "$PROJECT" -nologo -getProperty:BundledNETCoreAppPackageVersion)
  packs=$(dotnet nuget locals global-packages --list | sed 's/^global-packages: //')
  notices=$packs/microsoft.netcore.app.runtime.$rid/$runtime/THIRD-PARTY-NOTICES.TXT
  [ -f "$notices" ] && cp "$notices" "$bin/licences/dotnet-runtime-THIRD-PARTY-NOTICES.txt"

  case $rid in
    linux-*)
      cp packaging/linux/starline.desktop packaging/linux/install.sh "$dest/"
      cp "$icons/starline-256.png" "$dest/starline.png"
      ;;
    osx-*)
      contents=$dest/$app.app/Contents
      mkdir -p "$contents/Resources"
      sed "s/@VERSION@/$version/g" packaging/macos/Info.plist > "$contents/Info.plist"
      cp "$icons/starline.icns" "$contents/Resources/starline.icns"
      ;;
  esac
  echo "== $rid: $(du -sh "$dest" | cut -f1) in $dest"
done
rm -rf "$icons"

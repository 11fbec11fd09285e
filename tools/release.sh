#!/usr/bin/env bash
# Release builds of the game, as the files a player downloads, in artifacts/release/:
#   starline-<version>-linux-x64.tar.gz    the program folder (native, compiled ahead of time) with install.sh
#   starline_<version>_amd64.deb           the same program under /opt/starline, a `starline` command, the
#                                          menu entry, icons 16-512 px and AppStream metainfo
#   starline-<version>-win-x64.zip         the program folder; Starline.exe is a GUI program with the icon
#   starline-<version>-osx-x64.zip,        Starline.app: the program in Contents/MacOS, its data (content,
#   starline-<version>-osx-arm64.zip       fonts, licences, picture seed) in Contents/Resources
#   SHA256SUMS                             the checksums of all of them
# Linux is built natively (no .NET runtime in it); Windows and macOS cannot be linked natively on this
# machine, so they are self-contained, trimmed and ReadyToRun-compiled. Every build bundles the runtime
# version StarlineRuntimeVersion of Directory.Build.props.
# Usage: bash tools/release.sh [RID...]   (default: all four)
set -euo pipefail
cd "$(dirname "$0")/.."

# The desktop executable's project: the one place this script names it.
PROJECT=src/Desktop/Desktop.csproj
ALL_RIDS=(linux-x64 win-x64 osx-x64 osx-arm64)
OUT=artifacts/release
ID=org.starline.Starline
MAX_BYTES=$((40 * 1024 * 1024))

rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=("${ALL_RIDS[@]}")
for rid in "${rids[@]}"; do
  [[ " ${ALL_RIDS[*]} " == *" $rid "* ]] || { echo "release.sh: unknown runtime '$rid' (known: ${ALL_RIDS[*]})" >&2; exit 2; }
done

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
app=$(dotnet msbuild "$PROJECT" -nologo -getProperty:AssemblyName)
version=$(dotnet msbuild "$PROJECT" -nologo -getProperty:Version)
runtime=$(dotnet msbuild "$PROJECT" -nologo -getProperty:StarlineRuntimeVersion)
packs=$(dotnet nuget locals global-packages --list | sed 's/^global-packages: //')
packs=${packs%/}

mkdir -p "$OUT"
stage=$OUT/.stage
rm -rf "$stage"
mkdir -p "$stage"

# The icon files, drawn by the game's own icon recipe.
icons=$stage/icons
dotnet run --project tools/ArtSheet -c Release -- icon "$icons" >/dev/null

# Files the game never reads at run time.
trim() {
  find "$1" \( -name '*.pdb' -o -name '*.dbg' -o -name '*.dwarf' -o -name '*.xml' -o -name '*.baked' \) -type f -delete
}

publish() { # rid dir extra-args...
  local rid=$1 dir=$2; shift 2
  dotnet publish "$PROJECT" -c Release -r "$rid" --self-contained true -p:RuntimeFrameworkVersion="$runtime" \
    -p:DebugType=none -p:GenerateDocumentationFile=false -nologo -v q -o "$dir" "$@"
  # The .NET runtime's own licence notices travel with the runtime it bundles.
  local notices=$packs/microsoft.netcore.app.runtime.$rid/$runtime/THIRD-PARTY-NOTICES.TXT
  [ -f "$notices" ] && cp "$notices" "$dir/licences/dotnet-runtime-THIRD-PARTY-NOTICES.txt"
  trim "$dir"
}

deb() { # program folder -> .deb
  local prog=$1 root=$stage/deb arch=amd64
  local file=$OUT/starline-$version-linux-x64.deb
  rm -rf "$root"
  mkdir -p "$root/DEBIAN" "$root/opt" "$root/usr/bin" "$root/usr/share/applications" "$root/usr/share/metainfo" "$root/usr/share/doc/starline"
  cp -r "$prog" "$root/opt/starline"
  rm -f "$root/opt/starline/install.sh" "$root/opt/starline/starline.desktop"
  rm -rf "$root/opt/starline/icons"
  printf '#!/bin/sh\nexec /opt/starline/%s "$@"\n' "$app" > "$root/usr/bin/starline"
  chmod 755 "$root/usr/bin/starline"
  sed -e "s|^Exec=.*|Exec=starline|" -e "s|^Icon=.*|Icon=$ID|" packaging/linux/starline.desktop > "$root/usr/share/applications/$ID.desktop"
  sed -e "s/@VERSION@/$version/" -e "s/@DATE@/$(date -u +%Y-%m-%d -d "@${SOURCE_DATE_EPOCH:-$(git log -1 --format=%ct 2>/dev/null || date +%s)}")/" \
    packaging/linux/$ID.metainfo.xml > "$root/usr/share/metainfo/$ID.metainfo.xml"
  for size in 16 24 32 48 64 128 256 512; do
    mkdir -p "$root/usr/share/icons/hicolor/${size}x${size}/apps"
    cp "$icons/starline-$size.png" "$root/usr/share/icons/hicolor/${size}x${size}/apps/$ID.png"
  done
  cp LICENSE "$root/usr/share/doc/starline/copyright"
  local size_kb
  size_kb=$(du -sk "$root" | cut -f1)
  sed -e "s/@VERSION@/$version/" -e "s/@ARCH@/$arch/" -e "s/@SIZE@/$size_kb/" packaging/linux/control > "$root/DEBIAN/control"
  chmod -R u+rwX,go+rX,go-w "$root"
  dpkg-deb --root-owner-group -Zxz --build "$root" "$file" >/dev/null
  rm -rf "$root"
  echo "$file"
}

# The picture seed (art-seed/) is baked by the native Linux program itself. Its entries carry the game's
# code version (the libraries' module ids, which every runtime's build shares), the runtime's version and
# the architecture, so the same seed serves the x64 builds for Windows and macOS, whose programs cannot be
# run here; the Arm build ships none (it draws its first pictures once, on its first start).
seed=
host_rid=$(dotnet msbuild "$PROJECT" -nologo -getProperty:NETCoreSdkRuntimeIdentifier)
copy_seed() { # rid dest: the seed for that runtime into dest, made on first use; nothing where none fits
  [[ $1 == *-x64 && $host_rid == linux-x64 ]] || return 0
  if [ -z "$seed" ]; then
    publish linux-x64 "$stage/seed" -p:PublishAot=true -p:StripSymbols=true
    seed=$stage/seed/art-seed
  fi
  cp -r "$seed" "$2"
}
# Rids are built Linux first, so its program's seed is the one the others take.
ordered=()
for rid in "${rids[@]}"; do [[ $rid == linux-* ]] && ordered+=("$rid"); done
for rid in "${rids[@]}"; do [[ $rid != linux-* ]] && ordered+=("$rid"); done

archives=()
for rid in "${ordered[@]}"; do
  name=starline-$version-$rid
  echo "== $rid: publishing $app $version (runtime $runtime)"
  case $rid in
    linux-*)
      dir=$stage/$name
      publish "$rid" "$dir" -p:PublishAot=true -p:StripSymbols=true
      [ "$rid" = "$host_rid" ] && seed=$dir/art-seed
      cp packaging/linux/starline.desktop packaging/linux/install.sh "$dir/"
      chmod 755 "$dir/install.sh"
      mkdir -p "$dir/icons"
      for size in 16 24 32 48 64 128 256 512; do cp "$icons/starline-$size.png" "$dir/icons/"; done
      tar -C "$stage" --owner=0 --group=0 -czf "$OUT/$name.tar.gz" "$name"
      archives+=("$OUT/$name.tar.gz" "$(deb "$dir")")
      ;;
    win-*)
      dir=$stage/$name
      publish "$rid" "$dir" -p:PublishReadyToRun=true -p:PublishTrimmed=true -p:StarlineArtSeed=false -p:StarlineIconFile="$PWD/$icons/starline.ico"
      copy_seed "$rid" "$dir/art-seed"
      (cd "$stage" && rm -f "../$name.zip" && zip -qr9 "../$name.zip" "$name")
      archives+=("$OUT/$name.zip")
      ;;
    osx-*)
      bundle=$stage/$name/$app.app
      contents=$bundle/Contents
      publish "$rid" "$contents/MacOS" -p:PublishReadyToRun=true -p:PublishTrimmed=true -p:StarlineArtSeed=false
      copy_seed "$rid" "$contents/MacOS/art-seed"
      # Code signing wants only code in MacOS/: the data moves to Resources, where the game looks for it.
      mkdir -p "$contents/Resources"
      for d in content fonts licences art-seed; do
        [ -e "$contents/MacOS/$d" ] && mv "$contents/MacOS/$d" "$contents/Resources/"
      done
      sed "s/@VERSION@/$version/g" packaging/macos/Info.plist > "$contents/Info.plist"
      cp "$icons/starline.icns" "$contents/Resources/starline.icns"
      (cd "$stage/$name" && rm -f "../../$name.zip" && zip -qry9 "../../$name.zip" "$app.app")
      archives+=("$OUT/$name.zip")
      ;;
  esac
done

for a in "${archives[@]}"; do
  bytes=$(stat -c %s "$a")
  echo "== $(basename "$a"): $((bytes / 1024 / 1024)) MiB"
  [ "$bytes" -le "$MAX_BYTES" ] || { echo "release.sh: $a is over 40 MiB" >&2; exit 1; }
done
# SHA256SUMS lists every archive of the folder, this run's and earlier runs' of this version.
(cd "$OUT" && rm -f SHA256SUMS && sha256sum -- starline-"$version"-*.{tar.gz,deb,zip} 2>/dev/null > SHA256SUMS || true)
echo "== $OUT/SHA256SUMS: $(wc -l < "$OUT/SHA256SUMS") archives"
rm -rf "$stage"

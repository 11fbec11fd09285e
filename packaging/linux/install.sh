#!/usr/bin/env sh
# Adds Starline to this user's application menu, or takes it out again. The menu entry points at the
# game in this folder (run this again after moving the folder); nothing is copied but the menu entry and
# the icons, and what was added is listed in a manifest so that --uninstall removes exactly that.
set -eu

usage() {
  cat <<USAGE
Usage: ./install.sh [--uninstall | --help]

  (no flag)     add Starline to this user's application menu (a menu entry and icons under
                \${XDG_DATA_HOME:-~/.local/share}); the game itself stays in this folder
  --uninstall   remove exactly what an earlier install added
  --help        show this text
USAGE
}

id=org.starline.Starline
data=${XDG_DATA_HOME:-$HOME/.local/share}
manifest=$data/starline/installed-files

uninstall() {
  if [ ! -f "$manifest" ]; then
    echo "install.sh: Starline is not installed for this user (no $manifest)" >&2
    exit 1
  fi
  # Files first, then the folders the install made, deepest first, each only if nothing else is in it.
  dirs=
  while IFS= read -r line; do
    case $line in
      dir:*) dirs="${line#dir:}
$dirs" ;;
      ?*) rm -f -- "$line" ;;
    esac
  done < "$manifest"
  rm -f -- "$manifest"
  printf '%s\n' "$dirs" | while IFS= read -r d; do
    [ -n "$d" ] && rmdir -- "$d" 2>/dev/null || true
  done
  echo "removed Starline from the application menu"
}

# mkdir -p that notes each folder it makes in the manifest, so that --uninstall can take it away again.
makedir() {
  [ -d "$1" ] && return 0
  makedir "$(dirname "$1")"
  mkdir -- "$1"
  echo "dir:$1" >> "$tmp"
}

install() {
  here=$(cd "$(dirname "$0")" && pwd)
  [ -x "$here/Starline" ] || { echo "install.sh: no Starline program beside this script in $here" >&2; exit 1; }
  if [ -f "$manifest" ]; then
    # Installed before (perhaps from another folder): keep the folders noted then, renew the files.
    grep '^dir:' "$manifest" > "$manifest.dirs" || true
  fi
  tmp=$(mktemp)
  if [ -f "$manifest.dirs" ]; then cat "$manifest.dirs" >> "$tmp"; rm -f "$manifest.dirs"; fi
  makedir "$data"
  makedir "$data/starline"
  makedir "$data/applications"
  for size in 16 24 32 48 64 128 256 512; do
    src=$here/icons/starline-$size.png
    [ -f "$src" ] || continue
    dir=$data/icons/hicolor/${size}x${size}/apps
    makedir "$dir"
    cp "$src" "$dir/$id.png"
    echo "$dir/$id.png" >> "$tmp"
  done
  # The folder's path goes into a sed replacement: escape what sed would read there.
  path=$(printf '%s' "$here/Starline" | sed 's/[\\&|]/\\&/g')
  sed -e "s|^Exec=.*|Exec=\"$path\"|" -e "s|^Icon=.*|Icon=$id|" "$here/starline.desktop" > "$data/applications/$id.desktop"
  echo "$data/applications/$id.desktop" >> "$tmp"
  mv "$tmp" "$manifest"
  command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" 2>/dev/null || true
  echo "added $data/applications/$id.desktop"
}

case $# in
  0) install ;;
  1)
    case $1 in
      --uninstall) uninstall ;;
      --help|-h) usage ;;
      *) echo "install.sh: unknown option '$1'" >&2; usage >&2; exit 2 ;;
    esac ;;
  *) echo "install.sh: one option at most" >&2; usage >&2; exit 2 ;;
esac

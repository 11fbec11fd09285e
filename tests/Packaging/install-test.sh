#!/usr/bin/env bash
# install.sh in a throw-away home: --help and an unknown flag install nothing, an install adds the menu
# entry and icons, a second install from another folder renews them, and --uninstall leaves the data
# folder exactly as it was before, even where some of its folders existed already.
set -euo pipefail
script=$(cd "$(dirname "$0")/../.." && pwd)/packaging/linux/install.sh
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
fail() { echo "install test: $*" >&2; exit 1; }

prog() { # a program folder as the release lays it out
  mkdir -p "$1/icons"
  cp "$script" "$(dirname "$script")/starline.desktop" "$1/"
  printf '#!/bin/sh\n' > "$1/Starline"; chmod +x "$1/Starline"
  for s in 16 24 32 48 64 128 256 512; do echo png > "$1/icons/starline-$s.png"; done
}
prog "$work/a"; prog "$work/b with space&amp"
export XDG_DATA_HOME=$work/home/share
mkdir -p "$XDG_DATA_HOME/applications" && echo keep > "$XDG_DATA_HOME/applications/other.desktop"
before=$(cd "$work/home" && find . | sort)

"$work/a/install.sh" --help | grep -q -- --uninstall || fail "--help does not explain --uninstall"
if "$work/a/install.sh" --bogus 2>/dev/null; then fail "an unknown flag was accepted"; fi
[ "$(cd "$work/home" && find . | sort)" = "$before" ] || fail "--help or a wrong flag changed the home"

"$work/a/install.sh" >/dev/null
entry=$XDG_DATA_HOME/applications/org.starline.Starline.desktop
grep -q "^Exec=\"$work/a/Starline\"" "$entry" || fail "the menu entry does not start the game in its folder"
[ -f "$XDG_DATA_HOME/icons/hicolor/512x512/apps/org.starline.Starline.png" ] || fail "no 512 px icon"
"$work/b with space&amp/install.sh" >/dev/null
grep -qF "Exec=\"$work/b with space&amp/Starline\"" "$entry" || fail "a second install did not renew the entry"

"$work/b with space&amp/install.sh" --uninstall >/dev/null
[ "$(cd "$work/home" && find . | sort)" = "$before" ] || { diff <(echo "$before") <(cd "$work/home" && find . | sort) >&2; fail "--uninstall left or took more than it added"; }
if "$work/a/install.sh" --uninstall 2>/dev/null; then fail "a second --uninstall claimed success"; fi
echo "install test passed"

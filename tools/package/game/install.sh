#!/bin/sh
# Installs the unpacked game for this user (or under PREFIX): the program in
# PREFIX/lib/tumblewick, the command PREFIX/bin/tumblewick, the menu entry and the icons.
#   ./install.sh                 # PREFIX=~/.local
#   PREFIX=/usr/local ./install.sh
# To remove it: rm -r PREFIX/lib/tumblewick PREFIX/bin/tumblewick
#   PREFIX/share/applications/tumblewick.desktop PREFIX/share/icons/hicolor/*/apps/tumblewick.png
set -eu
here=$(dirname "$(readlink -f "$0")")
prefix=${PREFIX:-$HOME/.local}
target="$prefix/lib/tumblewick"

rm -rf "$target"
mkdir -p "$target" "$prefix/bin" "$prefix/share/applications"
cp -R "$here/lib" "$here/tumblewick" "$here/README.md" "$target/"
ln -sf "$target/tumblewick" "$prefix/bin/tumblewick"
for size in "$here"/icons/*x*; do
  mkdir -p "$prefix/share/icons/hicolor/$(basename "$size")/apps"
  cp "$size/apps/tumblewick.png" "$prefix/share/icons/hicolor/$(basename "$size")/apps/"
done
# The menu runs the program by its full path, so it works whether or not PREFIX/bin is on PATH.
sed "s|^Exec=.*|Exec=\"$target/tumblewick\"|" "$here/tumblewick.desktop" > "$prefix/share/applications/tumblewick.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$prefix/share/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -qtf "$prefix/share/icons/hicolor" 2>/dev/null || true
echo "Tumblewick is installed in $target; start it from the menu or with $prefix/bin/tumblewick"

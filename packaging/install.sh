#!/usr/bin/env bash
# Installs Chroma Lane from this unpacked folder: for you alone (into ~/.local, the default) or under a prefix.
#
#   ./install.sh                   the game in ~/.local/lib/chroma-lane, the command ~/.local/bin/chroma-lane,
#                                  the menu entry, the icons, the metainfo and the manual page under ~/.local/share
#   ./install.sh --prefix DIR      the same under DIR (for example /usr/local, as root)
#
# Every file it writes is listed in DIR/lib/chroma-lane/install-manifest; uninstall.sh removes exactly those.
# Your progress and settings are not part of the installation and are never touched.
set -euo pipefail

id=org.chromalane.ChromaLane
prefix="${HOME:?HOME is not set; pass --prefix DIR}/.local"
while [ $# -gt 0 ]; do
  case "$1" in
    --prefix) [ $# -ge 2 ] || { echo "install.sh: --prefix needs a folder" >&2; exit 2; }; prefix=$2; shift 2 ;;
    --prefix=*) prefix=${1#--prefix=}; shift ;;
    -h|--help) awk 'NR > 1 && /^#/ { sub(/^# ?/, ""); print; next } NR > 1 { exit }' "$0"; exit 0 ;;
    *) echo "install.sh: unknown option '$1' (try --help)" >&2; exit 2 ;;
  esac
done
[ -n "$prefix" ] || { echo "install.sh: --prefix needs a folder" >&2; exit 2; }
case "$prefix" in /*) ;; *) prefix="$PWD/$prefix" ;; esac

# The folder this script is in, wherever it is run from, whatever its name holds.
src=$(cd -- "$(dirname -- "${BASH_SOURCE[0]}")" && pwd -P)
[ -x "$src/ChromaLane" ] || { echo "install.sh: no ChromaLane beside this script (in '$src')" >&2; exit 1; }

lib="$prefix/lib/chroma-lane"
manifest="$lib/install-manifest"
if [ -e "$manifest" ]; then
  # A reinstall (or an update) first takes the old one away, so nothing of it is left behind.
  "$src/uninstall.sh" --prefix "$prefix" >/dev/null
fi

made=()
put() { # put MODE SOURCE TARGET: one file, recorded
  mkdir -p -- "$(dirname -- "$3")"
  install -m "$1" -- "$2" "$3"
  made+=("$3")
}

mkdir -p -- "$lib"
put 755 "$src/ChromaLane" "$lib/ChromaLane"
put 644 "$src/libraylib.so" "$lib/libraylib.so"
put 755 "$src/uninstall.sh" "$lib/uninstall.sh"
for f in README.txt LICENSE SHA256SUMS; do [ -f "$src/$f" ] && put 644 "$src/$f" "$lib/$f"; done
while IFS= read -r -d '' f; do
  put 644 "$f" "$lib/${f#"$src/"}"
done < <(cd -- "$src" && find "$src/assets" "$src/licenses" -type f -print0 | sort -z)

mkdir -p -- "$prefix/bin"
ln -sfn -- "$lib/ChromaLane" "$prefix/bin/chroma-lane"
made+=("$prefix/bin/chroma-lane")

# The menu entry: the program's path quoted as the entry format asks (its quoting, then its escapes), so a folder
# named with spaces, quotes, $, % or & still starts the game.
quoted=$lib/ChromaLane
quoted=${quoted//\\/\\\\}; quoted=${quoted//\"/\\\"}; quoted=${quoted//\`/\\\`}; quoted=${quoted//\$/\\\$}
quoted=${quoted//%/%%}
quoted="\"$quoted\""
quoted=${quoted//\\/\\\\}
tryexec=$lib/ChromaLane
tryexec=${tryexec//\\/\\\\}
entry=$(<"$src/$id.desktop")
entry=${entry//@EXEC@/"$quoted"}
entry=${entry//@TRYEXEC@/"$tryexec"}
mkdir -p -- "$prefix/share/applications"
printf '%s\n' "$entry" >"$prefix/share/applications/$id.desktop"
made+=("$prefix/share/applications/$id.desktop")

for png in "$src"/icons/hicolor/*/apps/"$id.png"; do
  size=$(basename -- "$(dirname -- "$(dirname -- "$png")")")
  put 644 "$png" "$prefix/share/icons/hicolor/$size/apps/$id.png"
done
put 644 "$src/$id.metainfo.xml" "$prefix/share/metainfo/$id.metainfo.xml"
put 644 "$src/chroma-lane.6" "$prefix/share/man/man6/chroma-lane.6"

# The list uninstall.sh follows, one NUL-ended path each (a path may hold any character but NUL).
printf '%s\0' "${made[@]}" "$manifest" >"$manifest"

# An icon theme that keeps a cache is told (the entry handles no file types, so the menu's own cache of those is
# left alone); where the tool is missing the desktop finds the icons anyway.
command -v gtk-update-icon-cache >/dev/null 2>&1 && [ -f "$prefix/share/icons/hicolor/index.theme" ] && \
  gtk-update-icon-cache -q -t "$prefix/share/icons/hicolor" 2>/dev/null || true

echo "Chroma Lane is installed in $lib; start it from the menu or as $prefix/bin/chroma-lane."
case ":$PATH:" in *":$prefix/bin:"*) ;; *) echo "($prefix/bin is not on your PATH; the menu entry works without it.)" ;; esac
echo "To remove it: $lib/uninstall.sh$( [ "$prefix" = "$HOME/.local" ] || printf ' --prefix %q' "$prefix")"

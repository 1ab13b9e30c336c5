#!/usr/bin/env bash
# Removes what install.sh installed, exactly the files its manifest lists, and the folders that are left empty.
# Your progress, settings, logs and replays (in ~/.local/share, ~/.local/state, ~/.cache and ~/.config under
# chroma-lane) are not part of the installation and stay.
#
#   ./uninstall.sh                 the installation in ~/.local
#   ./uninstall.sh --prefix DIR    the installation under DIR
set -euo pipefail

prefix="${HOME:?HOME is not set; pass --prefix DIR}/.local"
while [ $# -gt 0 ]; do
  case "$1" in
    --prefix) [ $# -ge 2 ] || { echo "uninstall.sh: --prefix needs a folder" >&2; exit 2; }; prefix=$2; shift 2 ;;
    --prefix=*) prefix=${1#--prefix=}; shift ;;
    -h|--help) awk 'NR > 1 && /^#/ { sub(/^# ?/, ""); print; next } NR > 1 { exit }' "$0"; exit 0 ;;
    *) echo "uninstall.sh: unknown option '$1' (try --help)" >&2; exit 2 ;;
  esac
done
case "$prefix" in /*) ;; *) prefix="$PWD/$prefix" ;; esac

manifest="$prefix/lib/chroma-lane/install-manifest"
[ -f "$manifest" ] || { echo "uninstall.sh: no Chroma Lane installation in '$prefix' (no $manifest)" >&2; exit 1; }

removed=0
dirs=()
while IFS= read -r -d '' path; do
  # Only what lies under the prefix is ever removed, whatever the list says.
  case "$path" in "$prefix"/*) ;; *) echo "uninstall.sh: skipping '$path' (not under $prefix)" >&2; continue ;; esac
  if [ -L "$path" ] || [ -f "$path" ]; then
    rm -f -- "$path"
    removed=$((removed + 1))
  fi
  dirs+=("$(dirname -- "$path")")
done <"$manifest"

# Folders the installation made and nothing else uses: emptied ones go, up to the prefix itself. A pass removes
# what it can from each file's folder upward; passes repeat until one removes nothing.
changed=1
while [ $changed -eq 1 ]; do
  changed=0
  for dir in "${dirs[@]}"; do
    while [ "$dir" != "$prefix" ] && [ "${dir#"$prefix"/}" != "$dir" ] && rmdir -- "$dir" 2>/dev/null; do
      changed=1
      dir=$(dirname -- "$dir")
    done
  done
done

echo "Chroma Lane is removed from $prefix ($removed files); your progress and settings are kept."

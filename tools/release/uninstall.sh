#!/usr/bin/env bash
# Removes the current user's install of the game: exactly the files, link and folders that install.sh
# listed in ~/.local/opt/sortie/install-manifest.txt. A file changed since the install, and a folder
# that is not empty, are kept and named. The saved progress ($XDG_DATA_HOME/sortie) is kept.
#   uninstall.sh [--quiet]
set -euo pipefail

fail() {
  echo "uninstall: $*" >&2
  exit 1
}

main() {
  local quiet=0
  case ${1-} in
    -h | --help) sed -n '2,5s/^# \{0,1\}//p' "$0"; return 0 ;;
    --quiet) quiet=1 ;;
    "") ;;
    *) fail "unknown argument '$1': uninstall.sh takes --quiet or nothing" ;;
  esac
  local home=${HOME:-} data=${XDG_DATA_HOME:-}
  [ "${home:0:1}" = / ] || fail "HOME must be an absolute path"
  [ "${data:0:1}" = / ] || data=$home/.local/share
  local dest=$home/.local/opt/sortie
  local manifest=$dest/install-manifest.txt
  [ ! -L "$dest" ] || fail "$dest is a link, not the installer's folder: nothing was removed"
  [ -f "$manifest" ] && [ ! -L "$manifest" ] || fail "Sortie is not installed for this user (no $manifest)"

  # The only places the installer writes, and the folders above them that it may have had to make.
  local roots=("$dest" "$data/applications" "$data/icons/hicolor" "$data/metainfo" "$home/.local/bin")

  # Every line is checked before anything is removed: a damaged or edited manifest removes nothing.
  local kinds=() paths=() extras=() line kind rest path extra n=0
  while IFS= read -r line || [ -n "$line" ]; do
    n=$((n + 1))
    kind=${line%% *} rest=${line#* }
    case $kind in
      d) extra="" path=$rest ;;
      f | l) extra=${rest%%$'\t'*} path=${rest#*$'\t'} ;;
      *) fail "$manifest line $n is not an entry of the installer's: nothing was removed" ;;
    esac
    [ "$path" != "$rest" ] || [ "$kind" = d ] || fail "$manifest line $n is not an entry of the installer's: nothing was removed"
    allowed "$kind" "$path" "${roots[@]}" || fail "$manifest line $n names '$path', outside the installer's folders: nothing was removed"
    kinds+=("$kind") paths+=("$path") extras+=("$extra")
  done <"$manifest"

  local kept=() i
  for i in "${!paths[@]}"; do
    path=${paths[$i]} extra=${extras[$i]}
    case ${kinds[$i]} in
      f)
        if [ -f "$path" ] && [ ! -L "$path" ]; then
          if [ "$(sha256sum <"$path" | cut -d' ' -f1)" = "$extra" ]; then rm -f -- "$path"; else kept+=("$path (changed since the install)"); fi
        fi
        ;;
      l) if [ -L "$path" ] && [ "$(readlink -- "$path")" = "$extra" ]; then rm -f -- "$path"; fi ;;
    esac
  done
  rm -f -- "$manifest"
  # Folders last, innermost first; one that still holds something is not the installer's to empty.
  for ((i = ${#paths[@]} - 1; i >= 0; i--)); do
    [ "${kinds[$i]}" = d ] || continue
    path=${paths[$i]}
    if [ -d "$path" ] && [ ! -L "$path" ]; then
      # Shared folders (applications/, ~/.local) hold others' files; only the game's own folder is worth a word.
      rmdir -- "$path" 2>/dev/null || case $path/ in "$dest"/*) kept+=("$path/ (not empty)") ;; esac
    fi
  done

  [ "$quiet" = 1 ] && return 0
  echo "Uninstalled Sortie from $dest"
  for path in "${kept[@]}"; do echo "Kept $path"; done
  if [ -d "$data/sortie" ]; then echo "Your saved progress is kept in $data/sortie; delete that folder to remove it too"; fi
}

# Whether a manifest entry lies inside the installer's folders, checked on the real paths so that a
# folder swapped for a link cannot lead the removal elsewhere. Folders may also be ones above a root.
allowed() {
  local kind=$1 path=$2 root real
  shift 2
  case $path/ in */../* | */./* | *//*) return 1 ;; esac
  [ "${path:0:1}" = / ] || return 1
  real=$(realpath -m -- "$(dirname -- "$path")")/$(basename -- "$path")
  for root in "$@"; do
    local real_root
    real_root=$(realpath -m -- "$root")
    case $real/ in "$real_root"/*) return 0 ;; esac
    # A folder the installer made on the way to a root (~/.local, ~/.local/opt, the data folder).
    if [ "$kind" = d ]; then case $real_root/ in "$real"/*) [ "$real" != / ] && return 0 ;; esac; fi
  done
  return 1
}

main "$@"

#!/usr/bin/env bash
# Installs the game in this folder for the current user, into the XDG folders:
#   ~/.local/opt/sortie/                     the game (its own folder, apart from the saved progress)
#   $XDG_DATA_HOME/applications/             the menu entry          ($XDG_DATA_HOME is ~/.local/share
#   $XDG_DATA_HOME/icons/hicolor/*/apps/     the icon                 unless set to an absolute path)
#   $XDG_DATA_HOME/metainfo/                 the software-centre description
#   ~/.local/bin/sortie                      a link to start it from a shell, unless that name is taken
# Every file, link and folder it makes is listed in ~/.local/opt/sortie/install-manifest.txt, and
# uninstall.sh removes exactly those. Installing again replaces the earlier install.
set -euo pipefail

fail() {
  echo "install: $*" >&2
  exit 1
}

id=io.sortie.Sortie
manifest_name=install-manifest.txt

main() {
  case ${1-} in
    -h | --help) sed -n '2,10s/^# \{0,1\}//p' "$0"; return 0 ;;
    "") ;;
    *) fail "unknown argument '$1': install.sh takes none (--help says what it does)" ;;
  esac

  local src home data dest
  src=$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd -P)
  home=${HOME:-}
  [ "${home:0:1}" = / ] || fail "HOME must be an absolute path"
  data=${XDG_DATA_HOME:-}
  [ "${data:0:1}" = / ] || data=$home/.local/share
  dest=$home/.local/opt/sortie
  for p in "$home" "$data"; do
    # The manifest is one path a line, and the menu entry's command line cannot carry these safely.
    case $p in *$'\n'* | *$'\t'* | *'"'* | *'`'* | *'$'* | *'\'* | *%*) fail "cannot install under '$p': it holds a line break, a tab, a double quote, \`, \$, \\ or %" ;; esac
  done
  [ -x "$src/sortie" ] && [ -d "$src/content" ] || fail "run the install.sh of a release folder (no sortie executable and content/ beside it)"
  [ "$src" != "$(realpath -m -- "$dest")" ] || fail "this is the installed copy; run install.sh from the release folder"

  if [ -e "$dest/$manifest_name" ]; then
    echo "Replacing the earlier install in $dest"
    "$src/uninstall.sh" --quiet
  elif [ -e "$dest" ] || [ -L "$dest" ]; then
    fail "$dest exists and was not made by this installer; move it away first"
  fi

  local entry=$data/applications/$id.desktop metainfo=$data/metainfo/$id.metainfo.xml
  local icons=() size
  for size in 48 64 128 256 512; do icons+=("$data/icons/hicolor/${size}x${size}/apps/$id.png"); done
  icons+=("$data/icons/hicolor/scalable/apps/$id.svg")
  # Nothing is written until every target is known to be free: a half install would need cleaning by hand.
  for p in "$entry" "$metainfo" "${icons[@]}"; do
    [ ! -e "$p" ] && [ ! -L "$p" ] || fail "$p exists and was not made by this installer; move it away first"
  done

  local list
  list=$(mktemp)
  trap 'rm -f "$list"' EXIT
  make_dirs "$dest" "$list"
  (cd "$src" && find . -mindepth 1 -type d -print0) | while IFS= read -r -d '' d; do
    make_dir "$dest/${d#./}" "$list"
  done
  (cd "$src" && find . -type f -print0) | while IFS= read -r -d '' f; do
    put_file "$src/${f#./}" "$dest/${f#./}" "$list"
  done

  local exec_line="Exec=\"$dest/sortie\""
  make_dirs "$(dirname -- "$entry")" "$list"
  local line
  while IFS= read -r line; do
    case $line in Exec=*) printf '%s\n' "$exec_line" ;; *) printf '%s\n' "$line" ;; esac
  done <"$src/share/$id.desktop" >"$entry"
  record_file "$entry" "$list"
  make_dirs "$(dirname -- "$metainfo")" "$list"
  put_file "$src/share/$id.metainfo.xml" "$metainfo" "$list"
  for size in 48 64 128 256 512; do
    make_dirs "$data/icons/hicolor/${size}x${size}/apps" "$list"
    put_file "$src/icons/${size}x${size}/$id.png" "$data/icons/hicolor/${size}x${size}/apps/$id.png" "$list"
  done
  make_dirs "$data/icons/hicolor/scalable/apps" "$list"
  put_file "$src/share/$id.svg" "$data/icons/hicolor/scalable/apps/$id.svg" "$list"

  local link=$home/.local/bin/sortie
  if [ -e "$link" ] || [ -L "$link" ]; then
    echo "Left $link as it was (not this installer's); start the game with $dest/sortie"
  else
    make_dirs "$home/.local/bin" "$list"
    ln -s -- "$dest/sortie" "$link"
    printf 'l %s\t%s\n' "$dest/sortie" "$link" >>"$list"
  fi

  mv -- "$list" "$dest/$manifest_name"
  trap - EXIT
  echo "Installed Sortie $("$dest/sortie" --version | cut -d' ' -f2) in $dest; it is in the menu under Games"
  echo "Uninstall: $dest/uninstall.sh"
}

# Creates a folder and the missing ones above it, listing each one made (outermost first).
make_dirs() {
  local dir=$1 list=$2
  [ -d "$dir" ] && return 0
  make_dirs "$(dirname -- "$dir")" "$list"
  make_dir "$dir" "$list"
}

make_dir() {
  local dir=$1 list=$2
  [ -d "$dir" ] && return 0
  mkdir -- "$dir"
  printf 'd %s\n' "$dir" >>"$list"
}

put_file() {
  cp -p -- "$1" "$2"
  record_file "$2" "$3"
}

# A file is listed with its checksum, so the uninstaller leaves alone a file changed since.
record_file() {
  printf 'f %s\t%s\n' "$(sha256sum <"$1" | cut -d' ' -f1)" "$1" >>"$2"
}

main "$@"

#!/usr/bin/env bash
# Installs a release folder into a temporary HOME (with a space in its path), plays it once from the
# installed link, uninstalls it and checks that nothing is left but the saved progress; then checks
# that installing twice replaces the first install and that an edited manifest removes nothing.
#   tools/release/check-install.sh out/release/sortie-VERSION-linux-x64
set -euo pipefail

release=$(cd "${1:?usage: check-install.sh RELEASE_FOLDER}" && pwd -P)
home=$(mktemp -d "${TMPDIR:-/tmp}/sortie home.XXXXXX")
trap 'rm -rf -- "$home"' EXIT
status=0
bad() {
  echo "check-install: $*" >&2
  status=1
}

# The type and path of everything under HOME, but the saved progress.
snapshot() {
  (cd "$home" && find . -path ./.local/share/sortie -prune -o -printf '%y %p\n' | sort)
}

run() { env -u XDG_DATA_HOME HOME="$home" "$@"; }

# Someone else's files in the folders the installer shares.
mkdir -p "$home/.local/share/applications" "$home/.local/share/icons/hicolor/48x48/apps"
echo "[Desktop Entry]" >"$home/.local/share/applications/other.desktop"
before=$(snapshot)

run "$release/install.sh" >/dev/null
entry="$home/.local/share/applications/io.sortie.Sortie.desktop"
for f in "$entry" "$home/.local/share/icons/hicolor/256x256/apps/io.sortie.Sortie.png" \
  "$home/.local/share/icons/hicolor/scalable/apps/io.sortie.Sortie.svg" \
  "$home/.local/share/metainfo/io.sortie.Sortie.metainfo.xml" "$home/.local/opt/sortie/sortie"; do
  [ -f "$f" ] || bad "install left out $f"
done
grep -qxF "Exec=\"$home/.local/opt/sortie/sortie\"" "$entry" || bad "the menu entry does not start the installed game: $(grep '^Exec' "$entry")"
if command -v desktop-file-validate >/dev/null; then desktop-file-validate "$entry" || bad "the installed menu entry is not valid"; fi
files=$(grep -c '^f ' "$home/.local/opt/sortie/install-manifest.txt")
played=$(run "$home/.local/bin/sortie" --headless --frames 2 2>&1) || bad "the installed game failed: $played"
[ -d "$home/.local/share/sortie" ] || bad "the installed game kept no data folder"

run "$release/install.sh" >/dev/null || bad "installing over an install failed"
run "$home/.local/opt/sortie/uninstall.sh" >/dev/null
after=$(snapshot)
if [ "$before" = "$after" ]; then
  echo "install/uninstall: $files files installed into \"$home\" and removed; nothing left behind but the saved progress"
else
  bad "uninstall left behind or removed:"
  diff <(echo "$before") <(echo "$after") >&2 || true
fi
[ -f "$home/.local/share/sortie/settings.txt" ] || [ -f "$home/.local/share/sortie/sortie.log" ] || bad "uninstall removed the saved progress"

# A manifest that names a file outside the installer's folders removes nothing at all.
run "$release/install.sh" >/dev/null
echo "keep me" >"$home/precious.txt"
printf 'f %s\t%s\n' "$(sha256sum <"$home/precious.txt" | cut -d' ' -f1)" "$home/precious.txt" >>"$home/.local/opt/sortie/install-manifest.txt"
if run "$home/.local/opt/sortie/uninstall.sh" 2>/dev/null; then bad "uninstall took a manifest naming $home/precious.txt"; fi
[ -f "$home/precious.txt" ] && [ -f "$home/.local/opt/sortie/sortie" ] || bad "a refused manifest still removed files"
echo "install/uninstall: an edited manifest naming a file outside the install is refused and nothing is removed"
exit "$status"

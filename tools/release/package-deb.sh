#!/usr/bin/env bash
# Builds the Debian package from a release folder (tools/release/build.sh --deb runs it):
#   /opt/sortie/ the game, /usr/bin/sortie a link to it, the menu entry, icons, metainfo and docs.
#   tools/release/package-deb.sh RELEASE_FOLDER OUT_FOLDER
set -euo pipefail

fail() {
  echo "package-deb: $*" >&2
  exit 1
}

[ $# -eq 2 ] || fail "usage: package-deb.sh RELEASE_FOLDER OUT_FOLDER"
here=$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd -P)
folder=$(cd "$1" && pwd -P)
out=$(cd "$2" && pwd -P)
[ -x "$folder/sortie" ] || fail "$folder is not a release folder (no sortie executable)"
id=io.sortie.Sortie
version=$("$folder/sortie" --version | cut -d' ' -f2)
date=$(sed -n "s/.*<release version=\"$version\" date=\"\([0-9-]*\)\".*/\1/p" "$here/$id.metainfo.xml")
[ -n "$date" ] || fail "$id.metainfo.xml has no dated <release version=\"$version\">"
maintainer="The Sortie developers <maintainers@sortie.example>"

root=$(mktemp -d)
trap 'rm -rf -- "$root"' EXIT
umask 022
mkdir -p "$root/DEBIAN" "$root/opt" "$root/usr/bin" "$root/usr/share/applications" "$root/usr/share/metainfo" \
  "$root/usr/share/doc/sortie" "$root/usr/share/lintian/overrides" "$root/usr/share/man/man6"
# The package manager installs and removes the files itself: the per-user scripts stay out.
cp -r -- "$folder" "$root/opt/sortie"
rm -f -- "$root/opt/sortie/install.sh" "$root/opt/sortie/uninstall.sh" "$root/opt/sortie/README.txt"
rm -rf -- "$root/opt/sortie/share"
# Between top-level folders, Debian's links are absolute; the game finds content/ beside the link's target.
ln -s /opt/sortie/sortie "$root/usr/bin/sortie"
cp -- "$here/$id.desktop" "$root/usr/share/applications/"
cp -- "$here/$id.metainfo.xml" "$root/usr/share/metainfo/"
for size in 48 64 128 256 512; do
  install -D -m 0644 "$here/icons/${size}x${size}/$id.png" "$root/usr/share/icons/hicolor/${size}x${size}/apps/$id.png"
done
install -D -m 0644 "$here/$id.svg" "$root/usr/share/icons/hicolor/scalable/apps/$id.svg"
cp -- "$here/debian/copyright" "$root/usr/share/doc/sortie/copyright"
cp -- "$here/debian/lintian-overrides" "$root/usr/share/lintian/overrides/sortie"
gzip -9n <"$here/debian/sortie.6" >"$root/usr/share/man/man6/sortie.6.gz"
{
  printf 'sortie (%s) unstable; urgency=medium\n\n  * Release %s; see the metainfo for what it brings.\n\n' "$version" "$version"
  printf ' -- %s  %s\n' "$maintainer" "$(date -u -R -d "$date")"
} | gzip -9n >"$root/usr/share/doc/sortie/changelog.gz"
find "$root" -type d -exec chmod 0755 {} +
find "$root" -type f -exec chmod 0644 {} +
chmod 0755 "$root/opt/sortie/sortie" "$root/opt/sortie/createdump"
(cd "$root" && find . -path ./DEBIAN -prune -o -type f -printf '%P\0' | LC_ALL=C sort -z | xargs -0 md5sum) >"$root/DEBIAN/md5sums"

# What the files ask for: the C and C++ runtimes (the .NET host and runtime), and what raylib and the
# runtime open while running: OpenGL and X11 for the window, ALSA for sound, OpenSSL for https.
# PulseAudio is tried before ALSA, and ffmpeg only plays the house advert's video: recommended.
cat >"$root/DEBIAN/control" <<EOF
Package: sortie
Version: $version
Section: games
Priority: optional
Architecture: amd64
Maintainer: $maintainer
Installed-Size: $(du -sk --exclude=DEBIAN "$root" | cut -f1)
Depends: libc6 (>= 2.27), libgcc-s1, libstdc++6, libgl1, libx11-6, libx11-xcb1, libxcursor1, libxext6, libxi6, libxinerama1, libxrandr2, libxrender1, libasound2 | libasound2t64, libssl3 | libssl3t64
Recommends: ffmpeg, libpulse0
Homepage: https://sortie.example/
Description: 3D mission game with tanks, aeroplanes, ships and cars
 Pick one of sixteen levels and play its short campaign of objectives with
 one vehicle at a time: reach the parking spots that hand over to the next
 vehicle, destroy enemy posts with missiles, pass rings, and survive turrets,
 air strikes, hidden charges and the sea. Winning unlocks the next level, and
 progress is saved.
EOF

deb=$out/sortie_${version}_amd64.deb
dpkg-deb --root-owner-group -Zxz --build "$root" "$deb" >/dev/null
echo "Debian package: $deb ($(du -h "$deb" | cut -f1))"

#!/usr/bin/env bash
# Builds the self-contained linux-x64 release: out/release/sortie-VERSION-linux-x64/ (the sortie
# executable, the .NET runtime, raylib, content/, icons, desktop entry, metainfo, install.sh and
# uninstall.sh) and its .tar.gz; with --deb also out/release/sortie_VERSION_amd64.deb.
#   tools/release/build.sh [--deb] [--out DIR]
# The assemblies are compiled ahead of time as one ReadyToRun composite with the runtime, which
# starts the game sooner than the JIT alone; nothing is trimmed (the scene loader finds components
# and fields by name). Needs the .NET 10 SDK; --deb needs dpkg-deb.
set -euo pipefail

fail() {
  echo "build: $*" >&2
  exit 1
}

here=$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd -P)
repo=$(cd "$here/../.." && pwd -P)
out=$repo/out/release
deb=0
while [ $# -gt 0 ]; do
  case $1 in
    --deb) deb=1 ;;
    --out) [ $# -ge 2 ] || fail "--out needs a folder"; out=$2; shift ;;
    -h | --help) sed -n '2,8s/^# \{0,1\}//p' "$0"; exit 0 ;;
    *) fail "unknown argument '$1': build.sh takes --deb and --out DIR" ;;
  esac
  shift
done
command -v dotnet >/dev/null || fail "the .NET 10 SDK (dotnet) is required"
[ "$deb" = 0 ] || command -v dpkg-deb >/dev/null || fail "--deb needs dpkg-deb (Debian's dpkg)"
mkdir -p -- "$out"
out=$(cd "$out" && pwd -P)

version=$(dotnet msbuild "$repo/src/Sortie/Sortie.csproj" -getProperty:Version -nologo)
[[ $version =~ ^[0-9]+\.[0-9]+\.[0-9]+$ ]] || fail "the build's version '$version' is not N.N.N (Directory.Build.props)"
grep -q "<release version=\"$version\"" "$here/io.sortie.Sortie.metainfo.xml" ||
  fail "io.sortie.Sortie.metainfo.xml has no <release version=\"$version\">: add this release to it"

name=sortie-$version-linux-x64
folder=$out/$name
rm -rf -- "$folder" "$folder.tar.gz"
echo "Publishing $name"
dotnet publish "$repo/src/Sortie/Sortie.csproj" -c Release -r linux-x64 --self-contained \
  -p:PublishReadyToRun=true -p:PublishReadyToRunComposite=true \
  -p:SatelliteResourceLanguages=en -p:DebugType=none \
  -o "$folder" -v quiet -nologo
# The runtime's LTTng tracing hook needs liblttng-ust, which the game never uses.
rm -f -- "$folder/libcoreclrtraceptprovider.so"
# raylib's package ships its symbols; the player needs none of them.
if command -v strip >/dev/null; then strip --strip-unneeded "$folder/libraylib.so"; else echo "build: no strip (binutils): libraylib.so keeps its symbols" >&2; fi

mkdir -p -- "$folder/share/screenshots"
cp -- "$here/io.sortie.Sortie.desktop" "$here/io.sortie.Sortie.metainfo.xml" "$here/io.sortie.Sortie.svg" "$folder/share/"
cp -- "$here/screenshots/"*.png "$folder/share/screenshots/"
cp -- "$here/install.sh" "$here/uninstall.sh" "$here/README.txt" "$folder/"
chmod 0755 "$folder/install.sh" "$folder/uninstall.sh" "$folder/sortie"

stated=$("$folder/sortie" --version)
[[ $stated == "sortie $version "* ]] || fail "the published game says '$stated', not version $version"
tar -C "$out" -czf "$folder.tar.gz" "$name"
echo "$stated: $folder ($(du -sh "$folder" | cut -f1)), $folder.tar.gz"

if [ "$deb" = 1 ]; then
  "$here/package-deb.sh" "$folder" "$out"
fi

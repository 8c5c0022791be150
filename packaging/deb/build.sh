#!/usr/bin/env bash
# Builds the Debian package of the desktop program: artifacts/vitrine_VERSION_amd64.deb.
#   /opt/vitrine       the self-contained, precompiled publish (runtime and native libraries inside)
#   /usr/bin/vitrine   the program
#   the menu entry, its icon, the copyright file
# Depends: is read off the programs' own files and off a real run, not written by hand: the libraries the
# shipped native files are linked against (objdump -p), those they open at run time while the program
# shows a PDF and plays a video in a window (the dynamic loader's trace, under xvfb-run), and the TLS
# library the runtime opens for HTTPS (the first of its names present here); dpkg -S maps each file to
# its package. Needs the .NET SDK, dpkg-deb, xvfb-run and the libraries themselves (.ci/run installs them).
# Prints the package's path and size.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
repo=$(cd "$here/../.." && pwd)
out="$repo/artifacts"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$repo/Directory.Build.props")
publish="$work/root/opt/vitrine"
dotnet publish "$repo/src/Vitrine.Desktop" -c Release -r linux-x64 -o "$publish" -nologo -v quiet
# What a field install never runs: the server's own program files (the desktop embeds the server as a
# library), its PostgreSQL driver (the embedded demo records in SQLite; an assembly is loaded only when
# used), the runtime's crash-dump writer, debugger and LTTng tracing libraries.
rm -f "$publish"/Vitrine.Server "$publish"/Vitrine.Server.deps.json "$publish"/Vitrine.Server.runtimeconfig.json \
  "$publish"/Npgsql.dll "$publish"/createdump "$publish"/libmscordaccore.so "$publish"/libmscordbi.so \
  "$publish"/libcoreclrtraceptprovider.so

# The run: a fresh home, so that the demo is generated and the sign-in is typed.
trace="$work/trace"
mkdir -p "$trace/home"
if ! XDG_DATA_HOME="$trace/home" XDG_CACHE_HOME="$trace/home" LD_DEBUG=files LD_DEBUG_OUTPUT="$trace/ld" \
    xvfb-run -a -s "-screen 0 1280x800x24" "$publish/Vitrine.Desktop" --script "$here/loads.scenario" >"$trace/out" 2>&1; then
  cat "$trace/out" >&2
  echo "build.sh : le programme publié n'a pas déroulé loads.scenario." >&2
  exit 1
fi
loaded=$(sed -nE 's/.*calling init: (.*)/\1/p' "$trace"/ld.* | sort -u)
# Opened by a file of ours (linked or dlopen'd), and found: the loaded file of that name.
names=$(
  for f in "$publish"/*.so "$publish/Vitrine.Desktop"; do objdump -p "$f" | awk '/NEEDED/ { print $2 }'; done
  sed -nE "s|.*file=([^ /]+) \[0\];  (needed\|dynamically loaded) by $publish/.*|\1|p" "$trace"/ld.*
)
files=$(for name in $(sort -u <<<"$names"); do
  awk -v end="/$name" -v ours="$publish/" 'substr($0, length($0) - length(end) + 1) == end && index($0, ours) != 1' <<<"$loaded"
done)
# libVLC's plugins are opened by libVLC itself: their packages are libVLC's own part.
files+=$'\n'$(grep '/vlc/plugins/' <<<"$loaded" || true)
tls=$(strings "$publish/libSystem.Security.Cryptography.Native.OpenSsl.so" | grep -E '^libssl\.so\.[0-9]+$' | sort -rV |
  while read -r name; do ldconfig -p | awk -v n="$name" '$1 == n { print $NF; exit }'; done | head -n 1)
[ -n "$tls" ] || { echo "build.sh : aucune bibliothèque TLS (libssl) trouvée ici." >&2; exit 1; }
files+=$'\n'"$tls"
depends=$(grep -v '^$' <<<"$files" | while read -r file; do
  dpkg -S "$file" 2>/dev/null || dpkg -S "$(readlink -f "$file")"
done | cut -d: -f1 | sort -u | paste -sd, | sed 's/,/, /g')

mkdir -p "$work/root/usr/bin" "$work/root/usr/share/applications" "$work/root/usr/share/icons/hicolor/scalable/apps" \
  "$work/root/usr/share/doc/vitrine" "$work/root/DEBIAN"
ln -s /opt/vitrine/Vitrine.Desktop "$work/root/usr/bin/vitrine"
install -m 644 "$here/vitrine.desktop" "$work/root/usr/share/applications/vitrine.desktop"
install -m 644 "$here/vitrine.svg" "$work/root/usr/share/icons/hicolor/scalable/apps/vitrine.svg"
install -m 644 "$here/copyright" "$work/root/usr/share/doc/vitrine/copyright"
size=$(du -sk "$work/root" | cut -f1)
cat >"$work/root/DEBIAN/control" <<CONTROL
Package: vitrine
Version: $version
Architecture: amd64
Maintainer: Vitrine <vitrine@localhost>
Installed-Size: $size
Depends: $depends
Section: misc
Priority: optional
Description: catalogue hors ligne des équipes de terrain
 Le catalogue de documents, vidéos et images de l'organisation, synchronisé
 depuis son serveur de catalogue et consultable sans réseau.
CONTROL

mkdir -p "$out"
deb="$out/vitrine_${version}_amd64.deb"
dpkg-deb --root-owner-group -Zxz --build "$work/root" "$deb" >/dev/null
echo "$deb"
echo "Paquet : $(du -h "$deb" | cut -f1) ($(stat -c %s "$deb") octets), installé : $((size / 1024)) Mio. Depends: $depends" >&2

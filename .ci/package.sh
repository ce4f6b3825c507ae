#!/usr/bin/env bash
# Builds the archives a player downloads: the game published self-contained (no .NET install needed)
# for Linux and Windows, with its launcher, menu entry, icon, a short README and the licences.
#
#   bash .ci/package.sh [VERSION]      VERSION like 1.2.0 or 1.2.0-beta.1; default 0.0.0-dev.<commit>
#
# FURLONG_TARGETS="linux-x64" limits the platforms (default: linux-x64 win-x64).
# Writes dist/furlong-VERSION-linux-x64.tar.gz and dist/furlong-VERSION-win-x64.zip.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

commit=$(git rev-parse --short=12 HEAD 2>/dev/null || true)
version=${1:-0.0.0-dev${commit:+.$commit}}
if ! [[ $version =~ ^[0-9]+\.[0-9]+(\.[0-9]+)?(-[0-9A-Za-z.-]+)?$ ]]; then
  echo "package.sh: \"$version\" is not a version like 1.2.0 or 1.2.0-beta.1" >&2
  exit 2
fi
targets=${FURLONG_TARGETS:-linux-x64 win-x64}
for t in $targets; do
  case $t in linux-x64|win-x64) ;; *) echo "package.sh: unknown target $t (linux-x64, win-x64)" >&2; exit 2 ;; esac
done
if [[ " $targets " == *" win-x64 "* ]] && ! command -v zip >/dev/null; then
  echo "package.sh: the Windows archive needs zip (apt-get install zip)" >&2
  exit 2
fi

# The font that draws Chinese, taken from the build machine's Debian package (Apache-2.0) when it is there.
font=/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf
font_copyright=/usr/share/doc/fonts-droid-fallback/copyright
apache=/usr/share/common-licenses/Apache-2.0
if [ ! -f "$font" ]; then
  echo "package.sh: $font is missing (fonts-droid-fallback); the archives will use the player's own Chinese fonts" >&2
  font=
fi

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
mkdir -p dist

# The icon comes from the game's own drawing code, so no picture is kept in the repository.
dotnet build src/Furlong.Desktop -c Release -p:Version="$version" -o "$work/host" >"$work/host.log" 2>&1 \
  || { cat "$work/host.log" >&2; exit 1; }
dotnet "$work/host/Furlong.Desktop.dll" --write-icon "$work/furlong.png" >/dev/null

for rid in $targets; do
  name="furlong-$version-$rid"
  stage="$work/$name"
  if [ "$rid" = linux-x64 ]; then game="$stage/lib"; else game="$stage"; fi
  echo "package.sh: publishing $name"
  # ReadyToRun: the game's own assemblies compiled ahead (the runtime's already are), so starting a
  # race waits less for the JIT, for about 1 MB. No trimming: the engine finds behaviour methods by
  # name at run time, which the trimmer cannot see and would cut away. Symbols stay, with source
  # paths made neutral, so a crash report's stack has line numbers.
  dotnet publish src/Furlong.Desktop -c Release -r "$rid" --self-contained true \
    -p:PublishReadyToRun=true -p:Version="$version" -p:ContinuousIntegrationBuild=true \
    -o "$game" >"$work/publish-$rid.log" 2>&1 || { cat "$work/publish-$rid.log" >&2; exit 1; }

  cp "$work/furlong.png" "$stage/furlong.png"
  cp LICENSE "$stage/LICENSE"
  # The controls and the data folder come from README.md, the one place they are written.
  bash .ci/package/player-facts.sh README.md .ci/package/README.txt | sed "s/@VERSION@/$version/" > "$stage/README.txt"
  if [ -n "$font" ]; then
    mkdir -p "$game/fonts"
    cp "$font" "$game/fonts/"
    [ -f "$font_copyright" ] && cp "$font_copyright" "$game/fonts/DroidSansFallback-COPYRIGHT.txt"
    [ -f "$apache" ] && cp "$apache" "$game/fonts/Apache-2.0.txt"
    font_line="- Droid Sans Fallback (fonts/DroidSansFallbackFull.ttf): Apache License 2.0, (c) Google Corp.; see the files beside it."
  else
    font_line=""
  fi
  sed "s|@FONT@|$font_line|" .ci/package/THIRD-PARTY.txt > "$stage/THIRD-PARTY.txt"

  if [ "$rid" = linux-x64 ]; then
    cp .ci/package/furlong .ci/package/install-menu.sh .ci/package/furlong.desktop "$stage/"
    chmod 755 "$stage/furlong" "$stage/install-menu.sh" "$game/Furlong.Desktop"
    tar -C "$work" --owner=0 --group=0 --numeric-owner -czf "dist/$name.tar.gz" "$name"
    echo "package.sh: dist/$name.tar.gz"
  else
    # The launcher carries the name of the program it starts, so it can be renamed for the player.
    mv "$game/Furlong.Desktop.exe" "$game/Furlong.exe"
    sed 's/$/\r/' "$stage/README.txt" > "$stage/README.tmp" && mv "$stage/README.tmp" "$stage/README.txt"
    rm -f "dist/$name.zip"
    (cd "$work" && zip -qr -9 "$root/dist/$name.zip" "$name")
    echo "package.sh: dist/$name.zip"
  fi
done

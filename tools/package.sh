#!/usr/bin/env bash
# Makes the release archive artifacts/durak-VERSION-RID.tar.gz: the game published self-contained (it runs
# on a machine without .NET), with its assets, a README and the install step. The game is native code (Native
# AOT), as ./durak builds it, with the table server beside it in server/, self-contained for the runtime (it
# cannot be native code; serve, loadtest and "Host a table" start it). Without clang and zlib's headers the
# game is compiled ahead for the runtime (ReadyToRun) instead, server and all in one.
# --publish-only stops at the published folder and prints its path (./durak --install installs from there).
# DURAK_ARTIFACTS puts everything under another folder than artifacts/.
set -euo pipefail
root=$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)
artifacts=${DURAK_ARTIFACTS:-$root/artifacts}
publish_only=false
[ "${1:-}" = "--publish-only" ] && publish_only=true

command -v dotnet >/dev/null || { echo "package: the .NET 10 SDK is needed to build the game (dotnet not found)" >&2; exit 1; }
case $(uname -m) in
  x86_64) rid=linux-x64 ;;
  aarch64 | arm64) rid=linux-arm64 ;;
  *) echo "package: no release for $(uname -m)" >&2; exit 1 ;;
esac

work=$artifacts/release
mkdir -p "$work"
exec 9>"$work.lock"
flock 9
rm -rf "$work/game.new"
# publish DIR OPTIONS...: the game published self-contained into DIR.
publish() {
  local dir=$1 log
  shift
  log=$(mktemp)
  # Invariant globalization: the game compares and formats nothing by culture, and so needs no ICU on the machine.
  if ! dotnet publish "$root/src/Durak" -c Release -r "$rid" --self-contained true -p:InvariantGlobalization=true "$@" \
    -o "$dir" -nologo -v q >"$log" 2>&1; then
    cat "$log" >&2
    rm -f "$log"
    echo "package: the build failed" >&2
    exit 1
  fi
  rm -f "$log"
}
if command -v clang >/dev/null 2>&1 && [ -e /usr/include/zlib.h ]; then
  echo "package: building the self-contained game for $rid (native code, the table server beside it)..." >&2
  publish "$work/game.new" -p:PublishAot=true
  publish "$work/game.new/server"
else
  echo "package: clang or zlib1g-dev is not installed; building the self-contained game for the runtime (ReadyToRun)," \
    "which starts slower (sudo apt-get install clang zlib1g-dev for native code)" >&2
  publish "$work/game.new" -p:PublishReadyToRun=true
fi
# No debugging symbols in a release: they double its size.
find "$work/game.new" -name '*.pdb' -delete
version=$("$work/game.new/durak" --version | cut -d' ' -f2)
name=durak-$version-$rid
rm -rf "${work:?}/$name"
mv "$work/game.new" "$work/$name"

cat >"$work/$name/README" <<TEXT
Durak $version, the card game: one human against one to five computer opponents.

This folder holds the whole game; it needs no .NET on the machine. It draws through X11 (or XWayland)
with OpenGL, and plays sound through ALSA. On Debian or Ubuntu (as root, leave out sudo):

  sudo apt-get install -y libgl1 libglx-mesa0 libgl1-mesa-dri libx11-6 libxrandr2 libxinerama1 libxcursor1 libxi6 libxext6 libasound2

Play from here:     ./durak
Install for you:    ./durak --install     (the game in ~/.local/lib/durak, the durak command in ~/.local/bin,
                                           the menu entry, icons and metainfo; --prefix DIR puts it all under DIR)
Remove it again:    durak --uninstall
More:               ./durak --help
TEXT

if $publish_only; then
  echo "$work/$name"
  exit 0
fi
tar -C "$work" -czf "$artifacts/$name.tar.gz.new" "$name"
mv "$artifacts/$name.tar.gz.new" "$artifacts/$name.tar.gz"
echo "package: $artifacts/$name.tar.gz" >&2
echo "$artifacts/$name.tar.gz"

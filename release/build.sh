#!/usr/bin/env bash
# Builds the archives a player downloads: self-contained, trimmed, ReadyToRun publishes of the game, one per
# platform, each with its native libraries, README.txt and the licence texts, into release/out/.
#
#   release/build.sh VERSION [--rid RID]... [--out DIR] [--quick]
#
#   VERSION   1.2.0 or 1.2.0-beta.1: stamped into the build, the archive names and the macOS bundle
#   --rid     only this platform (repeatable); default: linux-x64 win-x64 osx-x64 osx-arm64
#   --out     where the archives go (default release/out)
#   --quick   no trimming and no ReadyToRun: the same files, faster to build, larger (for tests)
set -euo pipefail

here=$(cd "$(dirname "$0")" && pwd)
repo=$(dirname "$here")
project="$repo/src/Overtime/Overtime.csproj"

usage() { sed -n '4,10s/^# \{0,1\}//p' "$0" >&2; exit 2; }

version=""
rids=()
out="$here/out"
quick=false
while [ $# -gt 0 ]; do
  case "$1" in
    --rid) [ $# -ge 2 ] || usage; rids+=("$2"); shift 2 ;;
    --out) [ $# -ge 2 ] || usage; out="$2"; shift 2 ;;
    --quick) quick=true; shift ;;
    -h|--help) usage ;;
    -*) echo "build.sh: unknown option '$1'" >&2; usage ;;
    *) [ -z "$version" ] || usage; version="$1"; shift ;;
  esac
done
[ -n "$version" ] || usage
if ! [[ "$version" =~ ^[0-9]+\.[0-9]+\.[0-9]+(-[0-9A-Za-z][0-9A-Za-z.-]*)?$ ]]; then
  echo "build.sh: '$version' is not a version like 1.2.0 or 1.2.0-beta.1" >&2
  exit 2
fi
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-x64 osx-arm64)
for rid in "${rids[@]}"; do
  case "$rid" in
    linux-x64|win-x64|osx-x64|osx-arm64) ;;
    *) echo "build.sh: no release is made for '$rid' (linux-x64, win-x64, osx-x64, osx-arm64)" >&2; exit 2 ;;
  esac
done
for tool in dotnet tar zip; do
  command -v "$tool" >/dev/null 2>&1 || { echo "build.sh: '$tool' is needed and not on PATH" >&2; exit 1; }
done

mkdir -p "$out"
out=$(cd "$out" && pwd)
work=$(mktemp -d "${TMPDIR:-/tmp}/overtime-release.XXXXXX")
trap 'rm -rf "$work"' EXIT

# The same trimming for every platform: the framework is trimmed, the game's assemblies and Raylib-cs are kept
# whole, since scene data names components, fields and operations that only reflection reaches.
publish_flags=(-c Release --self-contained -p:Version="$version" -p:DebugType=embedded)
if ! $quick; then
  publish_flags+=(-p:PublishReadyToRun=true -p:PublishTrimmed=true -p:TrimMode=partial -p:SuppressTrimAnalysisWarnings=true)
fi

# Publishes one platform into $work/publish/RID; extra arguments go to dotnet publish.
publish() {
  local rid=$1
  shift
  dotnet publish "$project" -r "$rid" "${publish_flags[@]}" "$@" -o "$work/publish/$rid" >"$work/publish-$rid.log" 2>&1 \
    || { cat "$work/publish-$rid.log" >&2; echo "build.sh: publishing $rid failed" >&2; exit 1; }
  # Debug symbols are embedded, so a crash report's stack has file names and lines.
  rm -f "$work/publish/$rid"/*.pdb
}

# The icon, drawn by the game's own code on this machine: by the Linux build itself when this machine runs it
# (the Windows build needs the icon before it is published), else by a plain build.
echo "== icon"
if [[ " ${rids[*]} " == *" linux-x64 "* ]] && [ "$(uname -s)-$(uname -m)" = Linux-x86_64 ]; then
  echo "== linux-x64"
  publish linux-x64
  "$work/publish/linux-x64/Overtime" --write-icons "$work/icons" >/dev/null
else
  dotnet run --project "$project" -c Release -p:Version="$version" -- --write-icons "$work/icons" >/dev/null
fi

# Fills in README.txt for one platform family.
readme() {
  local family=$1 target=$2
  awk -v start="$here/files/start-$family.txt" -v folders="$here/files/folders-$family.txt" -v version="$version" '
    /^@START@$/ { while ((getline line < start) > 0) print line; next }
    /^@FOLDERS@$/ { while ((getline line < folders) > 0) print line; next }
    { gsub(/@VERSION@/, version); print }' "$here/files/README.txt" > "$target"
}

# The licence texts: the game's own list, and the .NET runtime's from the runtime pack it was published with.
licences() {
  local rid=$1 published=$2 target=$3
  mkdir -p "$target"
  cp "$here"/licences/*.txt "$target/"
  local runtime packs pack
  runtime=$(grep -o "\"runtimepack.Microsoft.NETCore.App.Runtime.$rid/[^\"]*\"" "$published/Overtime.deps.json" | head -1 | sed 's|.*/||; s|"||g')
  packs=$(dotnet nuget locals global-packages --list | sed 's/^[^:]*: *//')
  pack="$packs/microsoft.netcore.app.runtime.$rid/$runtime"
  if [ -z "$runtime" ] || [ ! -f "$pack/LICENSE.TXT" ]; then
    echo "build.sh: the .NET runtime's licence files were not found for $rid (looked in '$pack')" >&2
    exit 1
  fi
  cp "$pack/LICENSE.TXT" "$target/dotnet-runtime-LICENSE.txt"
  cp "$pack/THIRD-PARTY-NOTICES.TXT" "$target/dotnet-runtime-THIRD-PARTY-NOTICES.txt"
}

sizes=()
for rid in "${rids[@]}"; do
  published="$work/publish/$rid"
  if [ ! -d "$published" ]; then
    echo "== $rid"
    if [ "$rid" = win-x64 ]; then
      # A game, not a console program: no console window beside it; the icon in Explorer.
      publish "$rid" -p:WindowsGui=true -p:WindowsIcon="$work/icons/overtime.ico"
    else
      publish "$rid"
    fi
  fi

  name="overtime-$version-$rid"
  stage="$work/stage/$name"
  mkdir -p "$stage"
  case "$rid" in
    linux-*)
      cp -a "$published"/. "$stage/"
      cp "$work/icons/overtime.png" "$stage/"
      cp "$here/files/overtime.desktop" "$here/files/install-desktop-entry.sh" "$stage/"
      chmod 755 "$stage/Overtime" "$stage/install-desktop-entry.sh"
      readme linux "$stage/README.txt"
      licences "$rid" "$published" "$stage/licences"
      archive="$out/$name.tar.gz"
      rm -f "$archive"
      tar -C "$work/stage" --owner=0 --group=0 -czf "$archive" "$name"
      ;;
    win-*)
      cp -a "$published"/. "$stage/"
      readme windows "$stage/README.txt"
      licences "$rid" "$published" "$stage/licences"
      # Windows readers expect CRLF line ends in text files.
      for f in "$stage/README.txt" "$stage"/licences/*.txt; do sed -i 's/\r\{0,1\}$/\r/' "$f"; done
      archive="$out/$name.zip"
      rm -f "$archive"
      (cd "$work/stage" && zip -qr -9 "$archive" "$name")
      ;;
    osx-*)
      app="$stage/Overtime.app/Contents"
      mkdir -p "$app/MacOS" "$app/Resources"
      cp -a "$published"/. "$app/MacOS/"
      chmod 755 "$app/MacOS/Overtime"
      cp "$work/icons/overtime.icns" "$app/Resources/"
      sed -e "s/@VERSION@/$version/g" -e "s/@SHORTVERSION@/${version%%-*}/g" "$here/files/Info.plist" > "$app/Info.plist"
      printf 'APPL????' > "$app/PkgInfo"
      readme macos "$stage/README.txt"
      licences "$rid" "$published" "$stage/licences"
      archive="$out/$name.zip"
      rm -f "$archive"
      # zip keeps the executable bits, which the bundle needs.
      (cd "$work/stage" && zip -qry -9 "$archive" "$name")
      ;;
  esac
  sizes+=("$(basename "$archive") $(stat -c %s "$archive")")
done

echo "== archives in $out"
for line in "${sizes[@]}"; do
  set -- $line
  awk -v n="$1" -v b="$2" 'BEGIN { printf "%-40s %6.1f MB (%d bytes)\n", n, b / 1048576, b }'
done

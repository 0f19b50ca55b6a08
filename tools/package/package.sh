#!/usr/bin/env bash
# Player packages: out/packages/shooter-<version>-linux-x64.tar.gz and shooter-<version>-win-x64.zip.
# Each holds one self-contained program file (the .NET runtime and the native libraries raylib and
# sqlite3mc inside it, compressed), content/ beside it, a README for players and the bundled libraries'
# licences. Usage: tools/package/package.sh [linux-x64|win-x64 ...]   (default: both)
#
# The version is the app project's VersionPrefix; "-dirty" is added when the checkout has uncommitted
# changes, so such a package never passes for a released one. Trimming stays off: the game's JSON reading
# relies on reflection, and a trimmed build starts to a blank screen.
# The publish output goes to app/bin/Release/net10.0/<rid>/, apart from the framework-dependent build the
# checks and `dotnet run -c Release` use.
set -euo pipefail
cd "$(dirname "$0")/../.."
here=tools/package

rids=("$@")
[ ${#rids[@]} -eq 0 ] && rids=(linux-x64 win-x64)

version=$(dotnet msbuild app/App.csproj -getProperty:VersionPrefix -p:Configuration=Release)
dirty=false
if [ -n "$(git status --porcelain --untracked-files=normal 2>/dev/null)" ]; then dirty=true; version="$version-dirty"; fi
runtime=$(dotnet msbuild app/App.csproj -getProperty:BundledNETCoreAppPackageVersion)
packages=$(dotnet nuget locals global-packages --list | sed 's/^global-packages: *//')

mkdir -p out/packages
stage=$(mktemp -d)
trap 'rm -rf "$stage"' EXIT

for rid in "${rids[@]}"; do
  case "$rid" in
    linux-x64|win-x64) ;;
    *) echo "package: unknown platform '$rid' (linux-x64 or win-x64)" >&2; exit 2 ;;
  esac
  name="shooter-$version-$rid"
  dir="$stage/$name"
  echo "== $name"
  dotnet publish app/App.csproj -c Release -r "$rid" --self-contained true \
    -p:PublishSingleFile=true -p:IncludeNativeLibrariesForSelfExtract=true -p:EnableCompressionInSingleFile=true \
    -p:PublishTrimmed=false -p:AppendRuntimeIdentifierToOutputPath=true -p:PackageDirty=$dirty \
    -o "$dir" -v quiet -nologo
  # The referenced projects' symbols are copied beside a single file; players need none of them.
  find "$dir" -maxdepth 1 -name '*.pdb' -delete

  sed "s/@VERSION@/$version/" "$here/README-players.txt" > "$dir/README.txt"
  mkdir -p "$dir/licences"
  cp "$here"/licences/*.txt "$dir/licences/"
  pack="$packages/microsoft.netcore.app.runtime.$rid/$runtime"
  cp "$pack/LICENSE.TXT" "$dir/licences/dotnet-LICENSE.TXT"
  cp "$pack/THIRD-PARTY-NOTICES.TXT" "$dir/licences/dotnet-THIRD-PARTY-NOTICES.TXT"
  # The packages this very publish resolved that put code into the program (build-only ones left out), as the
  # restore recorded them.
  {
    echo "Microsoft.NETCore.App $runtime"
    python3 -c 'import json, sys
assets = json.load(open(sys.argv[1]))
target = next(t for name, t in assets["targets"].items() if name.endswith("/" + sys.argv[2]))
for key in sorted(k for k, v in target.items() if v["type"] == "package" and ({"runtime", "native"} & v.keys())):
    print(key.replace("/", " "))' app/obj/project.assets.json "$rid"
  } > "$dir/licences/PACKAGES.txt"

  if [ "$rid" = win-x64 ]; then
    out="out/packages/$name.zip"
    rm -f "$out"
    (cd "$stage" && python3 -m zipfile -c "$OLDPWD/$out" "$name")
  else
    out="out/packages/$name.tar.gz"
    tar -czf "$out" -C "$stage" "$name"
  fi
  echo "$out $(du -h "$out" | cut -f1)"
done

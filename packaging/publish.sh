#!/usr/bin/env bash
# Makes the release archives: self-contained builds (the .NET runtime inside, ReadyToRun code, no
# SDK needed to play), with the fonts and content, the licences and the player's README.
#
#   packaging/publish.sh [RID...]     default: linux-x64 win-x64 osx-arm64 osx-x64
#
# Archives go to artifacts/release (OUT= chooses another folder): orbitfall-VERSION-RID.tar.gz, and
# .zip for Windows. The version is the one Directory.Build.props sets. The same steps on Windows are
# in packaging/README.md.
set -euo pipefail
cd "$(dirname "$0")/.."

rids=("$@")
if ((${#rids[@]} == 0)); then
  rids=(linux-x64 win-x64 osx-arm64 osx-x64)
fi
out="${OUT:-artifacts/release}"
work="artifacts/packaging"
mkdir -p "$out" "$work"

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
version="$(dotnet msbuild src/Orbitfall.Desktop/Orbitfall.Desktop.csproj -getProperty:Version)"
packages="$(dotnet nuget locals global-packages --list | sed 's/^global-packages: *//')"

for rid in "${rids[@]}"; do
  name="orbitfall-${version}-${rid}"
  stage="$work/stage/$name"
  rm -rf "$stage"
  echo "publish: $name"
  # Built apart from bin/ and obj/ (--artifacts-path), so a release never disturbs the working
  # build; the in-place ReadyToRun step of Release builds is the publish itself here.
  dotnet publish src/Orbitfall.Desktop -c Release -r "$rid" --self-contained true \
    -p:PublishReadyToRun=true -p:_ReadyToRunInPlace=true \
    --artifacts-path "$work/build" -o "$stage" -nologo -v q

  mkdir -p "$stage/licenses"
  dotnet run packaging/pack.cs -- licenses "$stage/Orbitfall.Desktop.deps.json" "$packages" packaging/licenses "$stage/licenses"
  cp packaging/licenses/Orbitfall.txt "$stage/licenses/Orbitfall.txt"
  cp content/fonts/LICENSE "$stage/licenses/DejaVu-fonts.txt"
  cp packaging/README-player.txt "$stage/README-player.txt"

  case "$rid" in
    linux-*)
      mkdir -p "$stage/icons"
      cp packaging/icons/orbitfall-*.png "$stage/icons/"
      cp packaging/orbitfall.desktop "$stage/orbitfall.desktop"
      install -m 755 packaging/install.sh "$stage/install.sh"
      install -m 755 packaging/uninstall.sh "$stage/uninstall.sh"
      ;;
    win-*)
      cp packaging/icons/orbitfall.ico "$stage/orbitfall.ico"
      ;;
  esac

  rm -f "$out/$name.tar.gz" "$out/$name.zip"
  case "$rid" in
    win-*)
      dotnet run packaging/pack.cs -- zip "$stage" "$out/$name.zip"
      archive="$out/$name.zip"
      ;;
    *)
      # Owned by nobody in particular and in a fixed order, so an unpacked copy is the same everywhere.
      tar -C "$work/stage" --owner=0 --group=0 --numeric-owner --sort=name -czf "$out/$name.tar.gz" "$name"
      archive="$out/$name.tar.gz"
      ;;
  esac
  echo "publish: $archive ($(du -k "$archive" | cut -f1) KiB; unpacked $(du -sk "$stage" | cut -f1) KiB)"
done

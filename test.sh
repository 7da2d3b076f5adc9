#!/usr/bin/env bash
# Installs what the tests need on a fresh Debian machine, then builds and runs every test.
set -euo pipefail
cd "$(dirname "$0")"

need_packages=()
command -v xvfb-run >/dev/null 2>&1 || need_packages+=(xvfb xauth)
if [ ${#need_packages[@]} -gt 0 ]; then
  echo "installing ${need_packages[*]} for the window tests"
  sudo_cmd=""
  [ "$(id -u)" -eq 0 ] || sudo_cmd="sudo"
  $sudo_cmd apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $sudo_cmd apt-get install -y -qq "${need_packages[@]}"
fi

dotnet build Trailgrit.slnx -c Release -nologo -clp:ErrorsOnly
dotnet test Trailgrit.slnx -c Release --no-build -nologo
